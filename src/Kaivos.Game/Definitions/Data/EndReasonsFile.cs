/*
 * Carries the end-reason list as read; list and entries may be null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class EndReasonsFile
{
    public EndReasonData?[]? endReasons { get; set; }
}
