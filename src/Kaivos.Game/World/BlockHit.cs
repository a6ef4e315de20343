namespace Kaivos.Game.World;

/// <summary>How one hit ends for a block.</summary>
public enum HitResult
{
    /// <summary>Nothing happens: an explosion meeting an unbreakable block.</summary>
    Ignored,

    /// <summary>The hit bounces off (a rock, an unbreakable block, a creature holding the block) and stalls the pick.</summary>
    Stalled,

    /// <summary>The block takes the hit and stands.</summary>
    Worn,

    /// <summary>The block breaks open.</summary>
    Broken,
}

/// <summary>
/// What one hit does to a block, decided from the block as it stands: a plain rule the node only shows.
/// The pickaxe wears a block down one point a hit; an explosion or the drill takes it in one go unless it
/// is unbreakable, and goes through a rock the pickaxe bounces off.
/// </summary>
public readonly record struct BlockHit(HitResult Result, float Health, bool PaysVein)
{
    /// <param name="creatureHolds">A creature stands on the block and keeps the pickaxe from it.</param>
    public static BlockHit Of(bool unbreakable, bool rock, bool vein, float health, bool creatureHolds, bool explode, bool drill)
    {
        if (explode && unbreakable)
        {
            return new BlockHit(HitResult.Ignored, health, false);
        }
        var through = (explode || drill) && !unbreakable;
        var left = through ? 0f : health - 1f;
        if ((rock && !through) || unbreakable || (creatureHolds && !explode && !drill))
        {
            return new BlockHit(HitResult.Stalled, left, vein);
        }
        return new BlockHit(left > 0f ? HitResult.Worn : HitResult.Broken, left, vein);
    }
}
