namespace Kaivos.Game.Run;

// Walking and mining: direction input both moves the miner and hits the block it pushes into.
public sealed partial class GameManager
{
    /// <summary>One more block dug out this run.</summary>
    public void AddToDestroyedBlocksCount() => blocksDestroyedThisRun++;
}
