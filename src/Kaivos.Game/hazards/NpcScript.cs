using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

#pragma warning disable IDE1006 // field names shared with the creature templates

/// <summary>The behaviour every creature carries.</summary>
public sealed class NpcScript : Behaviour
{
    /// <summary>The creature lives inside a solid block.</summary>
    public bool requiresSolidBlock;

    /// <summary>For a creature living in a block: the pickaxe may dig that block; otherwise hits on it stall.</summary>
    public bool requiresSolidBlockMineable;

    /// <summary>Creatures live in the scene right now; generation skips its creature probe while there are none.</summary>
    public static int liveCount;

    protected override void OnEnable() => liveCount++;

    protected override void OnDisable() => liveCount--;

    /// <summary>Removes the creature; <paramref name="forced"/> removes it without a sound.</summary>
    public void NpcDestroyed(bool forced)
    {
    }
}
