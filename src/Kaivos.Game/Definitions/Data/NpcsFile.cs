/*
 * Carries the creature list as read; list and entries may be null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class NpcsFile
{
    public NpcData?[]? creatures { get; set; }
}
