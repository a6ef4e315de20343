/*
 * Spawns loot texts through the live LootTextsManager and inspects the pooled LootText objects it
 * hands out. The tests cover the wording and colour of a pickup, the two-second life after which a
 * text is reused, and the stacking of pickups that come close together. Overlap is judged from
 * boxes built out of each text's canvas position and width, so positions must be brought up to
 * date before they are compared. A last test checks how dark colours are lightened to be readable.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public sealed class LootTextTests
{
    /// <summary>
    /// The pool keeps finished texts as inactive objects, so only active ones count as shown. The
    /// list is a snapshot and does not follow later changes.
    /// </summary>
    private static List<LootText> Shown() => LootTextsManager.instance.Texts.Where(t => t.SceneObject.ActiveSelf).ToList();

    [Theory]
    // language, amount, full bag, passed colour -> the text and whether it takes the passed colour (else the normal or full one)
    [InlineData(0, 3, false, "#ffffff", "+3 Copper", false)]
    [InlineData(0, 3, false, "#ffc820", "+3 Copper", true)]
    [InlineData(0, 1250, false, "#ffffff", "+1250 Copper", false)]
    [InlineData(0, 3, true, "#ffc820", "inventory full", false)]
    [InlineData(0, 3, true, "#ffffff", "inventory full", false)]
    [InlineData(1, 3, true, "#ffc820", "reppu täynnä", false)]
    public void A_loot_text_says_what_was_picked_up_unless_the_bag_is_full(int language, int amount, bool full, string passed, string expected, bool takesPassed)
    {
        using var h = new GameHarness(language: language);
        var texts = LootTextsManager.instance;
        var colour = Colour.FromHex(passed);
        texts.SpawnText("Copper", amount, new Vector2(2f, -4f), full, colour);

        var shown = Assert.Single(Shown());
        Assert.Equal(expected, shown.Words);
        Assert.Equal(shown.text.Content, shown.shadow.Content);
        Assert.Equal(shown.amount.Content, shown.amountShadow.Content);
        // A passed colour counts only when the bag has room and the colour is not white. White
        // falls back to the normal colour, and a full bag takes its own colour even when #ffc820
        // is passed.
        var wanted = takesPassed ? colour : full ? texts.inventoryFullColor : texts.textNormalColor;
        Assert.Equal(LootText.Readable(wanted), shown.text.Colour);
        Assert.Equal(LootText.Readable(wanted), shown.amount.Colour);
        Assert.Equal(new Vector2(2f, -4f), shown.anchor.Point);
    }

    [Fact]
    public void A_text_rises_fades_and_is_free_after_two_seconds_while_busy_ones_make_the_pool_grow()
    {
        using var h = new GameHarness();
        var texts = LootTextsManager.instance;
        texts.SpawnText("Tin", 1, Vector2.Zero, false, Colour.White);
        var first = Assert.Single(Shown());
        var start = first.anchor.CanvasPosition;

        h.Seconds(1.5f);
        Assert.True(first.anchor.CanvasPosition.Y > start.Y + 20f, "it floats up from the block");
        Assert.InRange(first.group.Alpha, 0.01f, 0.9f);
        // The first text is still fading at 1.5 s, so this one cannot reuse it and the pool must
        // hold two.
        texts.SpawnText("Tin", 2, Vector2.Zero, false, Colour.White);
        Assert.Equal(2, Shown().Count);
        Assert.Equal(2, texts.Texts.Count);

        // Brings the first text to 2.1 s, just past its life, while the second is only 0.6 s old
        // and still busy. The next spawn therefore has exactly one free text to take.
        h.Seconds(0.6f);
        Assert.False(first.SceneObject.ActiveSelf, "gone after two seconds");
        var made = texts.Texts.Count;
        texts.SpawnText("Tin", 3, Vector2.Zero, false, Colour.White);
        Assert.True(first.SceneObject.ActiveSelf, "the freed text is taken again");
        Assert.Equal(made, texts.Texts.Count);
        Assert.Equal("+3 Tin", first.Words);
        // The reused text had faded out, so its opacity must be reset on spawning or it would stay
        // invisible.
        Assert.Equal(1f, first.group.Alpha);
    }

    private static (float Bottom, float Top, float Left, float Right) Box(LootText t)
    {
        var r = t.anchor.CanvasPosition;
        var half = t.CanvasWidth / 2f;
        // The position is the middle of the text. The height is the manager's line height for all
        // texts, while the width depends on the words.
        return (r.Y - LootTextsManager.LineHeight / 2f, r.Y + LootTextsManager.LineHeight / 2f, r.X - half, r.X + half);
    }

    private static bool Overlap(LootText a, LootText b)
    {
        var (b1, t1, l1, r1) = Box(a);
        var (b2, t2, l2, r2) = Box(b);
        // Two boxes overlap when they cross on both axes. Vertically up to half a unit is
        // forgiven, so stacked lines that just touch do not fail through rounding.
        return b1 < t2 - 0.5f && b2 < t1 - 0.5f && l1 < r2 && l2 < r1;
    }

    [Fact]
    public void Pickups_in_quick_succession_stack_without_overlapping_while_they_rise_and_one_far_off_keeps_its_place()
    {
        using var h = new GameHarness();
        var texts = LootTextsManager.instance;
        texts.SpawnText("Iron", 1, new Vector2(0f, -3f), false, Colour.White);
        // The gap gives the first text a head start in its rise, so the later ones have to stack
        // against a moving text.
        h.Seconds(0.1f);
        texts.SpawnText("Sapphire", 2, new Vector2(0f, -3f), false, Colour.White);
        // One block over, as the next cell dug along a row, and one as the bag fills.
        texts.SpawnText("Copper", 1, new Vector2(1f, -3f), false, Colour.White);
        texts.SpawnText("Tin", 1, new Vector2(0f, -3f), true, Colour.White);
        texts.SpawnText("Gold", 1, new Vector2(30f, -3f), false, Colour.White);

        // Leaves out the gold at x = 30, which is too far off to be part of the stack.
        var near = Shown().Where(t => t.anchor.Point.X < 10f).ToList();
        Assert.Equal(4, near.Count);
        // Twenty steps of 0.1 s cover the two-second life. The iron text is 0.1 s older and ends
        // within the loop, which is why the pair check below skips inactive texts.
        for (var step = 0; step < 20; step++)
        {
            foreach (var t in Shown())
            {
                // Places each text for the current moment first, so that the boxes compared below
                // belong to the same frame.
                t.anchor.Follow();
            }
            foreach (var a in near)
            {
                foreach (var b in near.Where(b => b != a && b.SceneObject.ActiveSelf && a.SceneObject.ActiveSelf))
                {
                    Assert.False(Overlap(a, b), $"'{a.Words}' and '{b.Words}' overlap after {step * 0.1f:0.0} s");
                }
            }
            h.Seconds(0.1f);
        }
        var far = Assert.Single(texts.Texts, t => t.Words == "+1 Gold");
        // A lift of zero means the far text was not pushed up by the stack.
        Assert.Equal(0f, far.Lift);
    }

    [Fact]
    public void The_darkest_ore_colours_are_lifted_to_read_and_pale_ones_are_kept()
    {
        var obsidian = Colour.FromHex("#3a2a4a");
        // The colour has more blue (4a) than red (3a), and that order must survive the lightening.
        // The bright #ffc820 below must come back exactly as it went in.
        var lifted = LootText.Readable(obsidian);
        Assert.True(lifted.R > obsidian.R && lifted.G > obsidian.G && lifted.B > obsidian.B);
        Assert.True(lifted.B > lifted.R, "it keeps its hue");
        Assert.Equal(Colour.FromHex("#ffc820"), LootText.Readable(Colour.FromHex("#ffc820")));
    }
}
