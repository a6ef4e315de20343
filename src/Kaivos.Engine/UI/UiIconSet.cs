/*
 * Holds one optional sprite per icon number in a fixed array, set by the constructor or the
 * indexer; an empty slot reads as null.
 */
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.UI;

/// <summary>The pictures of the inline "&lt;sprite=N&gt;" tags: 0 diamond, 1 coin, 2 ticket, 3 crystal.</summary>
public sealed class UiIconSet
{
    public const int Count = 4;
    public const int Diamond = 0;
    public const int Coin = 1;
    public const int Ticket = 2;
    public const int Crystal = 3;

    private readonly Sprite?[] sprites = new Sprite?[Count];

    public UiIconSet()
    {
    }

    public UiIconSet(Sprite? diamond, Sprite? coin, Sprite? ticket, Sprite? crystal)
    {
        sprites[Diamond] = diamond;
        sprites[Coin] = coin;
        sprites[Ticket] = ticket;
        sprites[Crystal] = crystal;
    }

    public Sprite? this[int index]
    {
        // The cast turns negatives into large values, so one comparison checks both ends: -1
        // becomes 4294967295 and gives null, as 4 does.
        get => (uint)index < Count ? sprites[index] : null;
        set
        {
            if ((uint)index < Count)
            {
                sprites[index] = value;
            }
        }
    }
}
