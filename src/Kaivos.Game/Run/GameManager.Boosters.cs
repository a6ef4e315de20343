using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The side boosters: the bomb, the dynamite, the drill and the hammer, their cooldowns, buttons and blasts.
public sealed partial class GameManager
{
    public const string BoosterReady = "Ready";
    public const string BoosterReset = "Reset";
    public const string ExplosionClip = "Explosion";
    public const string HammerHitClip = "HammerHit";
    public const int BoosterCount = 4;

    /// <summary>Hits and seconds one use of the drill lasts.</summary>
    public const int DrillBlocks = 20;
    public const float DrillSeconds = 20f;

    /// <summary>An explosion clears cells this far and deeper with particles falling from the blasted ceiling.</summary>
    private const float TopParticlesBelow = -7f;

    private static readonly string[] BoosterIds = ["Booster0", "Booster1", "Booster2", "Booster3"];
    private static readonly Vector2 BlastProbe = new(0.5f, 0.5f);

    // PERF: a blast's log line, made once for every radius a blast is likely to have.
    private static readonly string[] ExplodingLines = [.. Enumerable.Range(0, 16).Select(r => "Exploding: " + r.ToString(CultureInfo.InvariantCulture))];

    [SceneRef] public SceneObject sideBoostersHolder;
    [SceneRef] public Animator explosionLightAnim;

    /// <summary>Pool of explosion effects; its first child is the template.</summary>
    [SceneRef] public SceneObject explosionEffectsHolder;
    [SceneRef] public ParticleEmitter explosionTopParticles;
    [SceneRef] public ParticleEmitter drillParticles;
    [SceneRef] public SceneObject hammerModeGrid;
    [SceneRef] public SceneObject hammerModeUi;
    [SceneRef] public Animator hammerEffectWorld;

    /// <summary>The in-run interface's opacity: the hammer fades it out and lets touches through to the world.</summary>
    [SceneRef] public OpacityGroup ingameUiGroup;

    // PERF: a blast queries every cell of its square; these keep it from allocating.
    [SceneRef] private readonly List<Collider2D> blastHits = new(32);
    [SceneRef] private readonly List<SideBoosterElement> sideButtons = new(BoosterCount);
    private Pool<HideAfter>? explosionEffects;

    private Pool<HideAfter> ExplosionEffects => explosionEffects ??= Pool<HideAfter>.OfChildren(explosionEffectsHolder);

    /// <summary>A side button or its key: spends one booster and sets it off, when the run and its cooldown allow.</summary>
    public void UseBooster(int boosterIndex)
    {
        if (hammerModeOn)
        {
            return;
        }
        if (boosterIndex is < 0 or >= BoosterCount)
        {
            Scene.Log.Info("No such booster: " + boosterIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var id = BoosterIds[boosterIndex];
        if (boosterIndex == 2 && drillOn)
        {
            return;
        }
        if (!PassesBoosterGate(id))
        {
            return;
        }
        HandleBoosterCooldown(id, BoosterReset, false);
        var collection = CollectionManager.instance;
        var audio = AudioManager.instance;
        var miner = GetPlayerRawPos();
        var cell = GetBlockWithRawPos(miner);
        switch (boosterIndex)
        {
            case 0:
                ExplodeArea(cell, BombRadius(collection.GetStatModifier(statType.ExplosionArea)));
                audio.PlayRequestedClip(audio.bombSound, 0.5f);
                BlastFromCeiling(miner);
                GenerateWorld();
                boosters0usedThisRun++;
                break;
            case 1:
                ExplodeArea(cell, DynamiteRadius(collection.GetStatModifier(statType.ExplosionArea)));
                AddInvincibility(collection.GetStatModifier(statType.InvincibilityAfterExplosion));
                audio.PlayRequestedClip(audio.dynamiteSound, 0.5f);
                BlastFromCeiling(miner);
                GenerateWorld();
                boosters1usedThisRun++;
                break;
            case 2:
                StartDrill();
                boosters2usedThisRun++;
                break;
            default:
                StartHammer(cell);
                boosters3usedThisRun++;
                break;
        }
    }

    /// <summary>The bomb's radius: one cell, and a cell more for each whole point of the explosion-area modifier.</summary>
    public static int BombRadius(float explosionArea) => (int)explosionArea + 1;

    /// <summary>The dynamite's radius: two cells, and a cell more for each whole point of the explosion-area modifier.</summary>
    public static int DynamiteRadius(float explosionArea) => (int)explosionArea + 2;

    // In a run, ready or none held (so a press without any opens the offer to get more), and one spent.
    private bool PassesBoosterGate(string id)
    {
        var collection = CollectionManager.instance;
        return gameOn && (IsBoosterReady(id) || collection.RequestAmount(id) == 0) && collection.ModifyAmount(id, -1, null);
    }

    private void BlastFromCeiling(Vector2 miner)
    {
        if (miner.Y < TopParticlesBelow)
        {
            explosionTopParticles.SceneObject.Position = new Vector3(miner.X, miner.Y + 3f, 0f);
            explosionTopParticles.Play();
        }
    }

    private void StartDrill()
    {
        playerRb.GravityScale = playerDrillingGs;
        drillOn = true;
        drillDuratinBlocks = DrillBlocks;
        drillDurationSecs = DrillSeconds;
        drillParticles.Play();
        drillEffectPlayer.SetActive(true);
        HideShowAllPlayerSrs(HideAction);
        AudioManager.instance.drillSource.Play();
    }

    private void StartHammer(Vector2 cell)
    {
        hammerModeOn = true;
        hammerModeGrid.SetActive(true);
        hammerModeUi.SetActive(true);
        hammerModeGrid.Position = new Vector3(cell + new Vector2(0.5f, 0.5f), hammerModeGrid.Position.Z);
        joystickHolder.SetActive(false);
        SetInRunUiShown(false);
        // The world stands still until the tap.
        ScreenStack.instance.Hold(GameScreens.Hammer, true);
    }

    /// <summary>The hammer's tap landed: the world goes on and the controls come back.</summary>
    public void DisableHammer()
    {
        ScreenStack.instance.Hold(GameScreens.Hammer, false);
        hammerModeOn = false;
        hammerModeGrid.SetActive(false);
        hammerModeUi.SetActive(false);
        SetInRunUiShown(true);
        joystickHolder.SetActive(true);
    }

    private void SetInRunUiShown(bool shown)
    {
        ingameUiGroup.Alpha = shown ? 1f : 0f;
        ingameUiGroup.Interactable = shown;
        ingameUiGroup.BlocksTouches = shown;
    }

    public bool IsDrillOn() => drillOn;

    public void DeactivateDrill()
    {
        drillOn = false;
        playerRb.GravityScale = playerNormalGs;
        drillParticles.Stop();
        drillEffectPlayer.SetActive(false);
        HideShowAllPlayerSrs(ShowAction);
        AudioManager.instance.drillSource.Stop();
    }

    /// <summary>"Ready" ends a booster's cooldown (with the ready sound when asked and some are held); "Reset" starts it in full.</summary>
    public void HandleBoosterCooldown(string booster, string action, bool alertSound)
    {
        var index = Array.IndexOf(BoosterIds, booster);
        if (index < 0)
        {
            Scene.Log.Info("No such booster: " + booster);
            return;
        }
        var value = action switch
        {
            BoosterReady => 0f,
            BoosterReset => BoosterCooldownMax(index),
            _ => float.NaN,
        };
        if (float.IsNaN(value))
        {
            Scene.Log.Info("No such booster cooldown action: " + action);
            return;
        }
        SetBoosterCooldown(index, value);
        if (action == BoosterReady && alertSound && CollectionManager.instance.RequestAmount(booster) > 0)
        {
            var audio = AudioManager.instance;
            audio.PlayRequestedClip(audio.boosterReady, 0.25f);
        }
        UpdateSideBoostersVisuals();
    }

    /// <summary>True when the booster's cooldown is over; false for any other id.</summary>
    public bool IsBoosterReady(string booster)
    {
        var index = Array.IndexOf(BoosterIds, booster);
        return index >= 0 && BoosterCooldown(index) <= 0f;
    }

    /// <summary>The booster's full cooldown when <paramref name="max"/>, else what is left of it; 0 for any other id.</summary>
    public float GetBoosterTime(string boosterId, bool max)
    {
        var index = Array.IndexOf(BoosterIds, boosterId);
        if (index < 0)
        {
            return 0f;
        }
        return max ? BoosterCooldownMax(index) : BoosterCooldown(index);
    }

    /// <summary>Redraws the in-run booster buttons: counts, cooldowns and readiness.</summary>
    public void UpdateSideBoostersVisuals()
    {
        if (sideButtons.Count == 0)
        {
            sideBoostersHolder.GetComponentsInChildren(sideButtons, includeInactive: true);
        }
        var collection = CollectionManager.instance;
        foreach (var button in sideButtons)
        {
            if (button.boosterIndex is < 0 or >= BoosterCount)
            {
                continue;
            }
            var id = BoosterIds[button.boosterIndex];
            var held = collection.RequestAmount(id);
            button.ShowAmount(held);
            button.UpdateTime(GetBoosterTime(id, false), GetBoosterTime(id, true));
            button.sideBosterAnim.SetInteger(Animator.StateParameter, held <= 0 ? 2 : IsBoosterReady(id) ? 0 : 1);
        }
    }

    /// <summary>
    /// Blows up the square of cells within <paramref name="radius"/> of <paramref name="ignitionPoint"/>, row by
    /// row from the top: breakable blocks open, collecting what they held; creatures and missiles there break.
    /// </summary>
    // PERF: a dynamite blast deep down is the largest; cell queries into reused lists only.
    public void ExplodeArea(Vector2 ignitionPoint, int radius)
    {
        var light = explosionLightAnim.SceneObject;
        light.Position = new Vector3(ignitionPoint, light.Position.Z);
        explosionLightAnim.Stop();
        explosionLightAnim.Play(ExplosionClip);
        Scene.Log.Info(radius >= 0 && radius < ExplodingLines.Length ? ExplodingLines[radius] : "Exploding: " + radius.ToString(CultureInfo.InvariantCulture));
        var physics = worldPhysics ??= Scene.GetSystem<PhysicsWorld>();
        var cx = MathUtil.RoundToInt(ignitionPoint.X);
        var cy = MathUtil.RoundToInt(ignitionPoint.Y);
        for (var y = cy + radius; y >= cy - radius; y--)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                var cell = new Vector2(x, y);
                if (physics is not null)
                {
                    BlastCell(physics, cell);
                }
                var effect = ExplosionEffects.TakeIdle();
                effect.SceneObject.Position = new Vector3(cell, effect.SceneObject.Position.Z);
                effect.SceneObject.SetActive(true);
                UtilitiesManager.instance.Disabler(effect, 1f);
            }
        }
        UpdateShapes(8f);
    }

    private void BlastCell(PhysicsWorld physics, Vector2 cell)
    {
        physics.OverlapPoint(cell, blastHits);
        for (var i = 0; i < blastHits.Count; i++)
        {
            blastHits[i].SceneObject.GetComponent<NodeScript>()?.Dug(true, false);
        }
        physics.OverlapBox(cell, BlastProbe, 0f, blastHits);
        for (var i = 0; i < blastHits.Count; i++)
        {
            var o = blastHits[i].SceneObject;
            o.GetComponent<NpcScript>()?.NpcDestroyed(false);
            o.GetComponent<ColliderMessager>()?.OnExplode();
        }
        blastHits.Clear();
    }

    // The hammer waits for a press anywhere but its own panel, then smashes the cell under it; a run
    // paused over it (the pause panel) takes no blows until it goes on.
    private void HandleHammerTap(bool tapped)
    {
        if (!hammerModeOn || !tapped || gamePaused)
        {
            return;
        }
        var input = Scene.Input;
        var screen = input.PointerPressed ? input.PointerPosition : FirstBeganTouch(input);
        if (UtilitiesManager.instance.IsTouchOverUIObject(screen))
        {
            Scene.Log.Info("Hammering UI");
            return;
        }
        Scene.Log.Info("Trying to hammer");
        var world = mainGameCamera.ScreenToWorld(screen, input.ScreenSize);
        var cell = GetBlockWithRawPos(world);
        HammerCell(cell);
    }

    /// <summary>The hammer's blow on <paramref name="cell"/>: that one cell blown up, the hammer put away.</summary>
    public void HammerCell(Vector2 cell)
    {
        ExplodeArea(cell, 0);
        DisableHammer();
        var effect = hammerEffectWorld.SceneObject;
        effect.Position = new Vector3(cell, effect.Position.Z);
        effect.SetActive(true);
        hammerEffectWorld.Stop();
        hammerEffectWorld.Play(HammerHitClip);
        var audio = AudioManager.instance;
        if (audio.hammerHits.Count > 0)
        {
            audio.PlayRequestedClip(audio.hammerHits[Scene.Random.Range(0, audio.hammerHits.Count)], 0.6f);
        }
        GenerateWorld();
    }

    private static Vector2 FirstBeganTouch(Engine.Input.IInput input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == Engine.Input.TouchPhase.Began)
            {
                return touch.Position;
            }
        }
        return input.PointerPosition;
    }

    // The drill stops after its seconds, in scaled time, whether or not its hits are used.
    private void UpdateDrillTime(float dt)
    {
        if (!drillOn)
        {
            return;
        }
        drillDurationSecs -= dt;
        if (drillDurationSecs <= 0f)
        {
            DeactivateDrill();
        }
    }

    // In scaled time, so the hammer's wait and the offers screen hold the cooldowns.
    private void UpdateBoosterCooldowns(float dt)
    {
        for (var i = 0; i < BoosterCount; i++)
        {
            var left = BoosterCooldown(i);
            if (left <= 0f)
            {
                continue;
            }
            left -= dt;
            SetBoosterCooldown(i, left);
            if (left <= 0f)
            {
                HandleBoosterCooldown(BoosterIds[i], BoosterReady, true);
            }
        }
    }

    // The desktop's keys 1 to 4 press the side buttons.
    private void HandleBoosterKeys()
    {
        if (!gameOn || gamePaused)
        {
            return;
        }
        var input = Scene.Input;
        for (var i = 0; i < BoosterCount; i++)
        {
            if (input.GetKeyDown(SideBoosterElement.KeyOf(i)))
            {
                UseBooster(i);
            }
        }
    }

    private float BoosterCooldown(int index) => index switch
    {
        0 => booster0cooldown,
        1 => booster1cooldown,
        2 => booster2cooldown,
        _ => booster3cooldown,
    };

    private void SetBoosterCooldown(int index, float value)
    {
        switch (index)
        {
            case 0: booster0cooldown = value; break;
            case 1: booster1cooldown = value; break;
            case 2: booster2cooldown = value; break;
            default: booster3cooldown = value; break;
        }
    }
}
