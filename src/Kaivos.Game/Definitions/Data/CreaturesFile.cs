/*
 * Wraps the creature list; an entry may itself be null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class CreaturesFile
{
    public CreatureData?[]? creatures { get; set; }
}
