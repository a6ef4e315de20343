using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

// The miner's lives: hits from hazards, the blinking invincibility after one, the hearts and the extra life.
public sealed partial class GameManager
{
    /// <summary>Seconds of invincibility after a lost life.</summary>
    public const float HitInvincibility = 2f;

    /// <summary>Seconds between two blinks of an invincible miner.</summary>
    public const float InvincibilityFlashInterval = 0.2f;

    /// <summary>The red flash over the run's view when a hit costs a life.</summary>
    [SceneRef] public Animator damageFlashAnim;

    public const string DamageFlashClip = "DamageFlash";

    public const string ShowAction = "Show";
    public const string HideAction = "Hide";
    public const string FlashAction = "Flash";

    /// <summary>
    /// The stat that cancels hits of <paramref name="cause"/> while above zero, or null when nothing does.
    /// Spikes go by the run's <see cref="spikeImmunityOn"/> instead, which the run reads from its stat at the start.
    /// </summary>
    public static statType? ImmunityStat(string cause) => cause switch
    {
        "Spider" => statType.SpiderImmunity,
        "Skeleton" => statType.SkeletonImmunity,
        "Slime" => statType.SlimeImmunity,
        "Lava" => statType.LavaImmunity,
        _ => null,
    };

    private bool ImmuneTo(string cause) =>
        cause == "Spikes" ? spikeImmunityOn : ImmunityStat(cause) is { } stat && CollectionManager.instance.GetStat(stat) > 0;

    // Why a try at a life went unpaid, so a hazard the miner stays in is logged once, not on each step.
    private enum HitOutcome
    {
        Lost,
        NotInPlay,
        Drilling,
        Immune,
        Invincible,
    }

    // The last outcome logged for each cause. Hazards touching the miner together (lava with a boulder
    // resting on him) take turns every step, so one remembered cause would log both on every step; kept per
    // cause, each is logged once per change. A lost life starts the table afresh; it keeps its room.
    private readonly Dictionary<string, HitOutcome> loggedHitOutcomes = new(16, StringComparer.Ordinal);

    /// <summary>Forgets which ignored hits were logged, so the next try of every hazard is logged again.</summary>
    private void ForgetLoggedHits() => loggedHitOutcomes.Clear();

    /// <summary>Costs the miner a life; <paramref name="cause"/> is the hazard ("Spikes", a creature, a liquid).</summary>
    /// <remarks>
    /// Hazards call this on every physics step of a contact, so a hit outside a run, while paused, drilling,
    /// immune or still invincible from the last one is ignored without a word to the player; the log tells
    /// of the first such try of each hazard, not of every step of it, however many hazards touch him at once.
    /// </remarks>
    public void LoseLife(string cause)
    {
        var outcome = !gameOn || gamePaused ? HitOutcome.NotInPlay
            : drillOn ? HitOutcome.Drilling
            : ImmuneTo(cause) ? HitOutcome.Immune
            : invincibility > 0f ? HitOutcome.Invincible
            : HitOutcome.Lost;
        if (outcome == HitOutcome.Lost)
        {
            ForgetLoggedHits();
        }
        if (outcome == HitOutcome.Lost || !loggedHitOutcomes.TryGetValue(cause, out var logged) || logged != outcome)
        {
            Scene.Log.Info("Trying to lose life..");
            if (outcome == HitOutcome.Drilling)
            {
                Scene.Log.Info(".. drill is on");
            }
            else if (outcome == HitOutcome.Invincible)
            {
                Scene.Log.Info(".. invisibility is on");
            }
        }
        loggedHitOutcomes[cause] = outcome;
        if (outcome != HitOutcome.Lost)
        {
            return;
        }
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.deathSound, 0.5f);
        ShowHit(cause);
        lives--;
        if (lives <= 0)
        {
            EndGame(cause);
        }
        else
        {
            AddInvincibility(HitInvincibility);
        }
        UpdateHearts();
    }

    // A hit reads at once: the view flashes red and shakes, and the pop-up names what hit.
    private void ShowHit(string cause)
    {
        damageFlashAnim.Stop();
        damageFlashAnim.Play(DamageFlashClip);
        ShakeView();
        ShowPopUpMessage(EndReasonText(cause));
    }

    /// <summary>The short shake of the view, unless the player asked for reduced effects.</summary>
    public void ShakeView()
    {
        if (SettingsManager.instance.reducedEffects)
        {
            return;
        }
        cameraAnimations.Stop();
        cameraAnimations.Play("CameraShake01");
    }

    /// <summary>Hits are ignored for <paramref name="duration"/> seconds from now (replacing what was left); the miner blinks meanwhile.</summary>
    public void AddInvincibility(float duration)
    {
        if (!gameOn)
        {
            return;
        }
        invincibility = duration;
        lastInvincibilityFlash = 0f;
    }

    /// <summary>The extra life bought during a run: one more heart, filled, for the rest of the run. Once per run.</summary>
    public void UseExtraLife()
    {
        if (!gameOn || usedExtraLife)
        {
            return;
        }
        usedExtraLife = true;
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.potionSound, 0.65f);
        startOffersTimer = startOffersTimerMax;
        lives++;
        maxLives++;
        UpdateHearts();
    }

    /// <summary>Shows <see cref="maxLives"/> hearts, the first <see cref="lives"/> of them filled; icons are copied from the first when too few.</summary>
    private const float MaxHeartSide = 74f;

    public void UpdateHearts()
    {
        var holder = livesHeartsHolder;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SetActive(false);
        }
        // Every heart shares the row's width, so more lives than three make smaller hearts, never ones over the depth.
        var row = holder.GetRequiredComponent<UiRect>().Size.X;
        var spacing = holder.GetComponent<HorizontalLayout>()?.Spacing ?? 0f;
        var side = MathF.Min(MaxHeartSide, (row - spacing * (maxLives - 1)) / Math.Max(1, maxLives));
        for (var i = 0; i < maxLives; i++)
        {
            var heart = FirstHiddenChild(holder) ?? SceneObject.Instantiate(holder.GetChild(0), holder);
            heart.SetActive(true);
            heart.GetRequiredComponent<UiRect>().SetSize(side, side);
            if (heart.ChildCount > 0 && heart.GetChild(0).GetComponent<Image>() is { } fill)
            {
                fill.Colour = i < lives ? Colour.White : Colour.Black;
            }
        }
    }

    private static SceneObject? FirstHiddenChild(SceneObject holder)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (!child.ActiveSelf)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>
    /// "Show", "Hide" or "Flash" (the opposite of now) every sprite of the miner. A hidden miner is drawn only
    /// inside sprite masks; while the drill is on he stays hidden whatever is asked.
    /// </summary>
    public void HideShowAllPlayerSrs(string action)
    {
        if (allPlayerSrs.Count == 0)
        {
            return;
        }
        var hidden = action switch
        {
            FlashAction => !IsHidden(allPlayerSrs[0]),
            HideAction => true,
            _ => false,
        };
        hidden |= drillOn;
        var interaction = hidden ? MaskInteraction.VisibleInsideMask : MaskInteraction.None;
        foreach (var sr in allPlayerSrs)
        {
            sr.MaskInteraction = interaction;
        }
    }

    private static bool IsHidden(SpriteLayer sr) => sr.MaskInteraction == MaskInteraction.VisibleInsideMask;

    /// <summary>Whether the miner is drawn only inside masks right now (blinked out, or drilling).</summary>
    public bool MinerHidden => allPlayerSrs.Count > 0 && IsHidden(allPlayerSrs[0]);

    // Per-frame: an invincible miner blinks every 0.2 s and is shown again when it runs out. Scaled time,
    // so a frozen game holds both.
    private void UpdateInvincibility(float dt)
    {
        lastInvincibilityFlash -= dt;
        if (lastInvincibilityFlash < 0f && invincibility > 0f)
        {
            lastInvincibilityFlash = InvincibilityFlashInterval;
            HideShowAllPlayerSrs(FlashAction);
        }
        if (invincibility > 0f)
        {
            invincibility -= dt;
            if (invincibility <= 0f)
            {
                HideShowAllPlayerSrs(ShowAction);
            }
        }
    }
}
