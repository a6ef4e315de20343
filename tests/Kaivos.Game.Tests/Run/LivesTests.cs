using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Run;

public sealed class LivesTests : IDisposable
{
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    // A run at the surface, started with an accessory giving `worn` on (none when null), the profile and the language given.
    private (GameHarness H, GameManager Game) InRun(statType? worn = null, Dictionary<string, object?>? profile = null, int language = 0)
    {
        run = GameHarness.InRun(profile: profile, language: language, worn: worn);
        return (run, GameManager.instance);
    }

    /// <summary>
    /// Counts the active hearts, and among them those whose first child image is white. A lost life
    /// leaves its heart shown but no longer white, so 2 of 3 lives reads (3, 2).
    /// </summary>
    private static (int Shown, int Filled) Hearts(GameManager game)
    {
        var shown = 0;
        var filled = 0;
        foreach (var heart in game.livesHeartsHolder.Children.Where(c => c.ActiveSelf))
        {
            shown++;
            if (heart.GetChild(0).GetRequiredComponent<Image>().Colour == Colour.White)
            {
                filled++;
            }
        }
        return (shown, filled);
    }

    [Theory]
    [InlineData(1.0f, 2)] // the second hit falls in the two seconds after the first
    [InlineData(2.5f, 1)]
    public void A_hit_is_followed_by_two_seconds_in_which_hits_cost_nothing(float secondsBetween, int livesLeft)
    {
        var (h, game) = InRun();
        Assert.Equal(3, game.lives);

        game.LoseLife("FleshEater");
        Assert.Equal(2, game.lives);
        Assert.Equal((3, 2), Hearts(game));
        h.Seconds(secondsBetween);
        game.LoseLife("FleshEater");

        Assert.Equal(livesLeft, game.lives);
        Assert.Equal((3, livesLeft), Hearts(game));
        Assert.True(GameManager.gameOn);
    }

    /// <summary>
    /// The rows pair causes with a matching immunity, a wrong one or none. SpikeBall shows that a
    /// similar name is not enough: spike immunity does not stop it.
    /// </summary>
    [Theory]
    [InlineData("Spikes", statType.SpikeImmunity, false, false)]
    [InlineData("SpikeBall", statType.SpikeImmunity, false, true)]
    [InlineData("Spider", statType.SpiderImmunity, false, false)]
    [InlineData("Skeleton", statType.SkeletonImmunity, false, false)]
    [InlineData("Slime", statType.SlimeImmunity, false, false)]
    [InlineData("Lava", statType.LavaImmunity, false, false)]
    [InlineData("Lava", statType.SpiderImmunity, false, true)]
    [InlineData("Skeleton", null, false, true)]
    [InlineData("Boulder", statType.LavaImmunity, false, true)]
    [InlineData("Laser", null, true, false)] // drilling makes the miner immune to everything
    [InlineData("Spikes", null, true, false)]
    public void Each_cause_is_cancelled_only_by_its_own_immunity_or_the_drill(string cause, statType? worn, bool drilling, bool costsLife)
    {
        var (_, game) = InRun(worn);
        game.drillOn = drilling;

        game.LoseLife(cause);

        Assert.Equal(costsLife ? 2 : 3, game.lives);
        // A cancelled hit must not start the grace time either, or it would shield the miner from
        // the next real one.
        Assert.Equal(costsLife, game.invincibility > 0f);
    }

    [Fact]
    public void Hits_outside_a_run_or_while_paused_are_ignored()
    {
        var (_, game) = InRun();
        game.PauseUnpauseGame(true);
        // No grace time is running in either call, so only the pause, and later the ended run, can
        // keep the life.
        game.LoseLife("Laser");
        Assert.Equal(3, game.lives);

        game.PauseUnpauseGame(false);
        game.AbandonGame();
        game.LoseLife("Laser");
        Assert.Equal(3, game.lives);
    }

    [Theory]
    [InlineData("Lava", "You got burnt by lava!")]
    [InlineData("Drowned", "Game over")] // a cause with no text of its own
    [InlineData("Skeleton", "You hit the skeleton!")]
    [InlineData("Boulder", "You got crushed!")]
    public void The_last_life_ends_the_run_with_the_hit_s_cause(string cause, string reason)
    {
        // One-life mode: a single heart, and the first hit is the last.
        var (h, game) = InRun(profile: new Dictionary<string, object?> { ["hiscore"] = 0L, ["OneLifeMode"] = "1" });
        Assert.Equal((1, 1), Hearts(game));

        game.LoseLife(cause);

        Assert.False(GameManager.gameOn);
        Assert.Equal(0, game.lives);
        // The emptied heart stays on screen: one shown, none filled.
        Assert.Equal((1, 0), Hearts(game));
        h.Until(() => game.gameOver);
        Assert.Equal(reason, game.gameoverReasonText.Content);
        Assert.True(game.gameoverScreen.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, "The spider got you!")]
    [InlineData(1, false, "Hämähäkki sai sinut!")]
    [InlineData(0, true, "The spider got you!")] // reduced effects: no shake, the rest stays
    public void A_hit_flashes_shakes_sounds_and_names_its_cause_at_once(int language, bool reducedEffects, string text)
    {
        var (h, game) = InRun(language: language);
        SettingsManager.instance.reducedEffects = reducedEffects;
        h.Audio.OneShots.Clear();

        game.LoseLife("Spider");
        h.Frame();

        Assert.True(game.damageFlashAnim.IsPlayingClip(GameManager.DamageFlashClip));
        Assert.True(game.damageFlashAnim.SceneObject.GetRequiredComponent<OpacityGroup>().Alpha > 0.2f, "the flash shows on the next frame");
        Assert.Equal(!reducedEffects, game.cameraAnimations.IsPlayingClip("CameraShake01"));
        Assert.Contains(h.Audio.OneShots, s => s.Clip == AudioManager.instance.deathSound);
        Assert.True(game.popUpMessage.ActiveInHierarchy);
        Assert.Equal(text, game.popUpMessageText.Content);

        h.Seconds(0.5f);
        Assert.True(game.damageFlashAnim.SceneObject.GetRequiredComponent<OpacityGroup>().Alpha < 0.01f, "the flash is short");
    }

    [Fact]
    public void A_hit_the_miner_is_covered_for_shows_nothing()
    {
        var (h, game) = InRun();
        game.AddInvincibility(2f);
        game.LoseLife("Spider");
        h.Frame();
        Assert.False(game.damageFlashAnim.IsPlayingClip(GameManager.DamageFlashClip));
        Assert.False(game.cameraAnimations.IsPlayingClip("CameraShake01"));
    }

    [Fact]
    public void A_hazard_the_miner_stays_in_is_logged_once_per_outcome_not_on_every_step()
    {
        var (h, game) = InRun();
        var before = h.Log.Lines.Count(l => l.Message == "Trying to lose life..");

        for (var i = 0; i < 60; i++)
        {
            game.LoseLife("Lava"); // as a lava cell does on every step the miner stands in it
            h.Frame();
        }

        Assert.Equal(2, game.lives);
        // The hit that cost the life, then the first of the steps its invincibility ignored.
        Assert.Equal(2, h.Log.Lines.Count(l => l.Message == "Trying to lose life..") - before);
        Assert.Equal(1, h.Log.Lines.Count(l => l.Message == ".. invisibility is on"));
    }

    [Theory]
    [InlineData("Lava")]
    [InlineData("Lava", "Laser")] // a laser bolt held on him in the lava: two hazards trying every step, in turns
    [InlineData("Lava", "Boulder", "Lava")]
    public void A_second_in_lava_while_invincible_writes_a_line_pair_for_each_hazard_not_one_a_step(params string[] touching)
    {
        var (h, game) = InRun();
        game.AddInvincibility(10f);
        var before = h.Log.Lines.Count;

        for (var step = 0; step < 60; step++)
        {
            foreach (var cause in touching)
            {
                game.LoseLife(cause); // as each hazard's relay does on every step of its contact
            }
            h.Frame();
        }

        var lines = h.Log.Lines.Skip(before).Select(l => l.Message).ToList();
        var hazards = touching.Distinct().Count();
        Assert.Equal(hazards, lines.Count(l => l == "Trying to lose life.."));
        Assert.Equal(hazards, lines.Count(l => l == ".. invisibility is on"));
        Assert.Equal(3, game.lives);

        // A hit once the invincibility is over is told again, and so is the next ignored step of each hazard.
        game.invincibility = 0f;
        foreach (var cause in touching)
        {
            game.LoseLife(cause);
        }
        var after = h.Log.Lines.Skip(before).Select(l => l.Message).ToList();
        Assert.Equal(hazards + touching.Length, after.Count(l => l == "Trying to lose life.."));
        Assert.Equal(2, game.lives);
    }

    [Fact]
    public void A_hit_in_a_run_allocates_nothing_once_its_message_was_shown_and_the_message_still_goes_after_two_seconds()
    {
        var (h, game) = InRun();
        void Hit()
        {
            game.lives = game.maxLives;
            game.invincibility = 0f;
            game.LoseLife("Spikes");
        }
        Hit(); // the first hit builds the message's text once; it is not measured
        h.Seconds(0.2f);
        // Every hit of a stretch must allocate nothing. On a busy machine the runtime may swap in a
        // recompiled method during one stretch, which allocates once, so the quietest of a few stretches
        // counts; a hit that allocates, even only now and then, shows in every one.
        var quietest = long.MaxValue;
        for (var stretch = 0; stretch < 4 && quietest > 0; stretch++)
        {
            var allocated = 0L;
            for (var i = 0; i < 6; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Hit();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                h.Seconds(0.2f);
            }
            quietest = Math.Min(quietest, allocated);
        }
        Assert.Equal(0, quietest);

        Hit();
        Assert.Equal(GameManager.EndReasonText("Spikes"), game.popUpMessageText.Content);
        h.Seconds(0.1f);
        game.ShowPopUpMessage("later");
        h.Seconds(1.8f);
        Assert.Equal(0, game.popUpMessageAnim.GetInteger(Kaivos.Engine.Animation.Animator.StateParameter));
        h.Seconds(0.3f);
        Assert.Equal(1, game.popUpMessageAnim.GetInteger(Kaivos.Engine.Animation.Animator.StateParameter));
    }

    [Fact]
    public void An_invincible_miner_blinks_every_fifth_of_a_second_and_is_shown_when_it_ends()
    {
        var (h, game) = InRun();
        game.AddInvincibility(5f);
        // If the times were added, the miner would have 10 seconds and the checks just past 5
        // seconds would fail.
        game.AddInvincibility(5f); // replaces, does not add

        var toggles = 0;
        // Taken before the first frame, so the blink on that frame is counted as well.
        var wasHidden = game.MinerHidden;
        h.Frame();
        Assert.True(game.MinerHidden, "the first blink comes on the next frame");
        // Stops just short of 5 seconds, so the final return to view is not counted as a blink. 5
        // seconds are 300 frames, and one blink each 13 frames gives about 23 after the first.
        for (var t = 0f; t < 5f - 2 * GameHarness.Dt; t += GameHarness.Dt)
        {
            if (game.MinerHidden != wasHidden)
            {
                toggles++;
                wasHidden = game.MinerHidden;
            }
            h.Frame();
        }
        // One blink each 0.2 s, the next falling on the first frame past it: 13 frames at 60 a second.
        Assert.InRange(toggles, 23, 25);

        h.Seconds(0.1f);
        Assert.False(game.MinerHidden);
        Assert.True(game.invincibility <= 0f);
    }

    [Fact]
    public void The_extra_life_adds_a_filled_heart_once_per_run_copying_the_icon()
    {
        var (_, game) = InRun();
        Assert.Equal(3, game.livesHeartsHolder.ChildCount);
        // A life is lost first so that the count and the maximum differ afterwards: 3 - 1 + 1 is 3
        // lives out of 4.
        game.LoseLife("Laser");
        // Set to a value below the maximum, so the check at the end can see that using the offer
        // restarts the countdown.
        GameManager.startOffersTimer = 0.5f;

        game.UseExtraLife();
        // The second call must change nothing; otherwise the maximum would be 5.
        game.UseExtraLife();

        Assert.Equal((3, 4), (game.lives, game.maxLives));
        Assert.Equal((4, 3), Hearts(game));
        Assert.Equal(4, game.livesHeartsHolder.ChildCount);
        Assert.Equal(GameManager.startOffersTimerMax, GameManager.startOffersTimer);
    }

    [Fact]
    public void A_minecart_start_gives_two_seconds_of_grace()
    {
        using var h = GameHarness.InRun(biome: 3);
        var game = GameManager.instance;

        // A few frames of the run may already have passed, so slightly under 2 seconds is
        // accepted.
        Assert.InRange(game.invincibility, 1.9f, 2f);
        game.LoseLife("Spider");
        Assert.Equal(3, game.lives);
    }
}
