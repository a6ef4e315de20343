using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.Timing;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// Walking and mining: direction input both moves the miner and hits the block it pushes into.
public sealed partial class GameManager
{
    public const string DirLeft = "Left";
    public const string DirRight = "Right";
    public const string DirDown = "Down";
    public const string DirUp = "Up";

    // A hit lands only on a block this close to the miner's exact position.
    private const float MiningReach = 1.25f;

    [SceneRef] public Animator miningAnim;
    [SceneRef] public Animator drillingAnim;
    [SceneRef] public Animator hitFlashAnim;
    [SceneRef] public Animator miningIndicator;
    [SceneRef] public SceneObject miningSpotDebug;
    [SceneRef] public SceneObject blockDebug;
    [SceneRef] public SceneObject characterLightsHolderToMove;
    [SceneRef] public SceneObject drillEffectPlayer;

    /// <summary>Pushes the miner one way: sets its walking velocity and, when the cooldowns allow, hits the block there.</summary>
    public void Move(string dir)
    {
        if (!gameOn || gamePaused)
        {
            return;
        }
        var cell = GetBlockWithRawPos(GetPlayerRawPos());
        var s = drillOn ? 2f : 1f;
        var velocity = playerRb.Velocity;
        Vector2 target;
        switch (dir)
        {
            case DirLeft:
                velocity = new Vector2(-s * movementSpeed, velocity.Y);
                Face(left: true);
                target = cell + new Vector2(-1f, 0f);
                break;
            case DirRight:
                velocity = new Vector2(s * movementSpeed, velocity.Y);
                Face(left: false);
                target = cell + new Vector2(1f, 0f);
                break;
            case DirDown:
                velocity = new Vector2(0f, velocity.Y);
                target = cell + new Vector2(0f, -1f);
                break;
            case DirUp:
                velocity = new Vector2(0f, velocity.Y);
                target = cell + new Vector2(0f, 1f);
                break;
            default:
                target = Vector2.Zero;
                break;
        }

        miningSpotDebug.Position = new Vector3(target, miningSpotDebug.Position.Z);
        if (target != currentPosToMine)
        {
            currentPosToMine = target;
            rockStall = false;
            currentDirectionToMine = dir;
        }

        var solid = NodeManager.instance.NodeAtCell(target) is { } node && node.solidCollider.Tag == NodeManager.SolidTag ? node : null;
        var allowed = miningCooldown <= 0f && !rockStall && (miningStartingCooldown <= 0f || drillOn);
        if (allowed && solid is not null && Vector2.Distance(GetPlayerRawPos(), target) < MiningReach)
        {
            Hit(solid, dir, target);
        }
        if (dir == DirDown && solid is null)
        {
            // The miner is narrower than a cell and fits a one-wide hole only near its middle: pushing down
            // over an open cell walks him over it, so he drops in rather than standing on the lip.
            velocity.X = CentringSpeed(cell.X - GetPlayerRawPos().X, s * movementSpeed);
        }

        // Walking on even when no hit was allowed, so the miner leans into a wall it cannot break yet.
        playerRb.Velocity = velocity;
    }

    // Walking speed towards the column's middle, slowing so that no physics step carries him past it.
    private static float CentringSpeed(float offset, float speed) =>
        MathF.Sign(offset) * MathF.Min(speed, MathF.Abs(offset) / FrameTime.FixedDeltaTime);

    private void Hit(NodeScript node, string dir, Vector2 target)
    {
        miningCooldown = drillOn ? drillRate : miningCooldownMax;
        node.Dug(false, drillOn);
        UpdateShapes(2f);
        if (drillOn)
        {
            drillDuratinBlocks--;
            if (drillDuratinBlocks <= 0)
            {
                DeactivateDrill();
            }
            return;
        }

        miningAnim.Stop();
        drillingAnim.Stop();
        var vertical = dir is DirDown or DirUp;
        miningAnim.Play(vertical ? "MineVertical" : "MineHorizontal");
        drillingAnim.Play(dir == DirDown ? "DrillDown" : dir == DirUp ? "DrillUp" : "DrillHorizontal");
        var flash = hitFlashAnim.SceneObject;
        flash.Position = new Vector3(target, flash.Position.Z);
        hitFlashAnim.Stop();
        hitFlashAnim.Play("HitFlash");
    }

    // The miner's sprites face left; a horizontal scale of -1 turns them right.
    private void Face(bool left)
    {
        var scale = playerRotated.LocalScale;
        playerRotated.LocalScale = new Vector3(left ? MathF.Abs(scale.X) : -MathF.Abs(scale.X), scale.Y, scale.Z);
    }

    /// <summary>The stick was touched: a fresh push, so a stalled target may be tried again after a short delay.</summary>
    public void OnJoystickInput()
    {
        rockStall = false;
        miningStartingCooldown = miningStartingCooldownMax;
        miningIndicator.SetInteger(Animator.StateParameter, 1);
    }

    /// <summary>
    /// A direction key went down: a fresh push, as a touch of the stick is, but without the first-hit delay,
    /// so that a tap of a key still hits at once.
    /// </summary>
    private void OnKeyPush()
    {
        rockStall = false;
        miningIndicator.SetInteger(Animator.StateParameter, 1);
    }

    /// <summary>The stick is held this frame.</summary>
    public void Moving() => hasMoved = true;

    /// <summary>The stick is idle this frame: the miner stops walking at once.</summary>
    public void Stationary()
    {
        playerRb.Velocity = new Vector2(0f, playerRb.Velocity.Y);
        miningIndicator.SetInteger(Animator.StateParameter, 0);
    }

    /// <summary>The miner's body came down on a block after falling.</summary>
    public void OnLanded()
    {
        playerRb.GravityScale = drillOn ? playerDrillingGs : playerNormalGs;
    }

    /// <summary>Locks the miner in place (or frees it); it never tips over either way.</summary>
    public void FreezePlayerRb(bool freeze)
    {
        playerRb.FreezePosition = freeze;
        playerRb.FreezeRotation = true;
        miningBarToScale.Parent?.SetActive(!freeze);
    }

    /// <summary>One more block dug out this run.</summary>
    public void AddToDestroyedBlocksCount() => blocksDestroyedThisRun++;

    // The bar fills as the next hit comes due; both cooldowns run down in the menu too.
    private void UpdateMiningCooldowns(float dt)
    {
        var fill = miningCooldownMax > 0f ? 1f - miningCooldown / miningCooldownMax : 1f;
        var s = miningBarToScale.LocalScale;
        miningBarToScale.LocalScale = new Vector3(fill, 1f, s.Z);
        if (miningCooldown > 0f)
        {
            miningCooldown = MathF.Max(0f, miningCooldown - dt);
        }
        if (miningStartingCooldown > 0f)
        {
            miningStartingCooldown -= dt;
        }
    }

    private void UpdateWalkAnimation()
    {
        var v = playerRb.Velocity;
        var p = GetPlayerRawPos();
        var state = 0;
        if (MathF.Abs(v.X) > 0.5f && MathF.Abs(p.X - playerPosLastFrame.X) > 0.005f)
        {
            state = 1;
        }
        if (MathF.Abs(v.Y) > 1f)
        {
            state = 2;
            characterFalling = true;
        }
        playerWalkAnimator.SetInteger(Animator.StateParameter, state);
        playerPosLastFrame = p;
    }

    private void HandleArrowKeys()
    {
        var input = Scene.Input;
        foreach (var (key, _) in VirtualJoystick.DirectionKeys)
        {
            if (input.GetKeyDown(key))
            {
                OnKeyPush();
                break;
            }
        }
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))
        {
            Move(DirLeft);
        }
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))
        {
            Move(DirRight);
        }
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S))
        {
            Move(DirDown);
        }
    }
}
