/*
 * Selects whether TextLayout splits a run into words or places it whole.
 */
namespace Kaivos.Engine.UI;

public enum TextRunKind
{
    Text,
    Icon,
}
