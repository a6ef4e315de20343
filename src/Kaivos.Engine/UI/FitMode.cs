/*
 * Selects, per axis, whether ContentSizeFitter keeps the current size or applies the preferred
 * one.
 */
namespace Kaivos.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
