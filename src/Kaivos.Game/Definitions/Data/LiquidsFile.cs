/*
 * Wraps the liquid list; null when the file leaves it out.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class LiquidsFile
{
    public LiquidData?[]? liquids { get; set; }
}
