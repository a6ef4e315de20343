/*
 * Separates a cancelled sign-in or link from a failed one.
 */
namespace Kaivos.Game.Platform;

public enum AuthOutcome
{
    Succeeded,
    Cancelled,
    Failed,
}
