using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Input;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Run;

/// <summary>
/// The on-screen stick: a drag on its base becomes one of four directions that walk and mine every
/// frame while a finger is on it. It also tilts the miner's head and lamp and turns the drill.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string GuideSettingKey = "guidJoy";

    // Pushes shorter than this on both axes hold the stick without moving the miner.
    public const float DeadZone = 0.2f;

    [SceneRef] public Animator joystickGuideAnimator;
    [SceneRef] public Image backgroundImage;
    [SceneRef] public Image joystickImage;
    public Vector3 inputVector;
    public Vector3 stickTargetPos;
    [SceneRef] public SceneObject joystickHolder;
    public Vector2 wantedJoystickPosition;
    public bool movementStick = true;
    public float stickRota;
    public bool inputOn;
    public float timeSinceMoving;
    [SceneRef] public SceneObject joystickGuideHand;
    public bool disabledGuide;

    /// <summary>Fades the whole stick while the keys drive the miner, so it stops covering the ground below; a touch brings it back.</summary>
    [SceneRef] public OpacityGroup stickGroup;

    // How much of the stick shows while the keys are in use, and how fast it fades either way.
    public const float KeysAlpha = 0.2f;
    private const float FadePerSecond = 4f;
    private bool keysInUse;

    // The arrow keys and W A S D hold the stick in their direction while no finger is on it.
    internal static readonly (Key Key, string Dir)[] DirectionKeys =
    [
        (Key.Left, GameManager.DirLeft), (Key.A, GameManager.DirLeft), (Key.Right, GameManager.DirRight), (Key.D, GameManager.DirRight),
        (Key.Down, GameManager.DirDown), (Key.S, GameManager.DirDown), (Key.Up, GameManager.DirUp), (Key.W, GameManager.DirUp),
    ];
    private string? keyDirection;

    private readonly GuidePromptSchedule prompt = new();

    protected override void OnEnable()
    {
        var settings = GameManager.instance.localSettings;
        var showGuide = settings is not null && settings.GetInt(GuideSettingKey) == 0;
        joystickGuideHand.SetActive(showGuide);
        disabledGuide = !showGuide;
        prompt.Reset(alreadyMoved: !showGuide);
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        keysInUse = false;
        GameManager.instance.OnJoystickInput();
        joystickGuideAnimator.SetInteger(Animator.StateParameter, 0);
        timeSinceMoving = 0f;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (backgroundImage.Rect is not { } rect || eventData.Canvas is null)
        {
            return;
        }
        var layout = rect.LayoutRect;
        if (layout.Width <= 0f || layout.Height <= 0f)
        {
            return;
        }
        var pivot = layout.Min + rect.Pivot * layout.Size;
        var local = rect.WorldToLayout(eventData.Position) - pivot;
        inputOn = true;

        var v = new Vector2(2f * local.X / layout.Width, 2f * local.Y / layout.Height);
        if (v.Length() > 1f)
        {
            v = Vector2.Normalize(v);
        }
        inputVector = new Vector3(v, 0f);
        stickTargetPos = new Vector3(v.X * layout.Width / 3f, v.Y * layout.Height / 3f, 0f);
        stickRota = MathF.Atan2(-v.Y, -v.X) * (180f / MathF.PI);

        {
            var game = GameManager.instance;
            game.playerHeadHolder.LocalRotation = v.Y * -35f;
            var n = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
            game.characterLightsHolderToMove.LocalPosition = new Vector3(MathF.Abs(n.X) * -0.05f, n.Y * 0.1f, 0f);
            game.drillEffectPlayer.LocalRotation = stickRota - 90f;
        }

        GuideDone();
    }

    // The player has shown they can move: the hand goes for good and the prompt stops.
    private void GuideDone()
    {
        if (!disabledGuide)
        {
            disabledGuide = true;
            joystickGuideHand.SetActive(false);
            GameManager.instance.localSettings.SetInt(GuideSettingKey, 1);
        }
        prompt.Moved();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (movementStick)
        {
            Release();
        }
    }

    private void Release()
    {
        inputVector = Vector3.Zero;
        stickTargetPos = Vector3.Zero;
        inputOn = false;
    }

    /// <summary>The stick's x for the dead zone, or the keyboard's while the stick rests at its centre.</summary>
    public float Horizontal() => StickPushed ? inputVector.X : KeyboardAxes().X;

    /// <summary>The stick's y for the dead zone, or the keyboard's while the stick rests at its centre.</summary>
    public float Vertical() => StickPushed ? inputVector.Y : KeyboardAxes().Y;

    // A mouse dragged straight up or down gives an x of exactly zero, which is common on a desktop:
    // the push still counts, so only a stick at rest hands over to the keys.
    private bool StickPushed => inputVector.X != 0f || inputVector.Y != 0f;

    // The arrow keys and W A S D as axes, for a stick at rest.
    private Vector2 KeyboardAxes()
    {
        var input = Scene.Input;
        return new Vector2(
            (input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1f : 0f) - (input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1f : 0f),
            (input.GetKey(Key.Up) || input.GetKey(Key.W) ? 1f : 0f) - (input.GetKey(Key.Down) || input.GetKey(Key.S) ? 1f : 0f));
    }

    // The way the held direction keys push: the one pressed last, or else any still held.
    private string? HeldKeyDirection()
    {
        var input = Scene.Input;
        string? pressed = null;
        var stillHeld = false;
        string? anyHeld = null;
        foreach (var (key, dir) in DirectionKeys)
        {
            if (input.GetKeyDown(key))
            {
                pressed = dir;
            }
            if (input.GetKey(key))
            {
                anyHeld ??= dir;
                stillHeld |= dir == keyDirection;
            }
        }
        if (pressed is not null)
        {
            keyDirection = pressed;
        }
        else if (!stillHeld)
        {
            keyDirection = anyHeld;
        }
        return keyDirection;
    }

    /// <summary>
    /// The direction of a push at <paramref name="rota"/> degrees (0 = left, ±180 = right, -90 = up,
    /// 90 = down). Exact diagonals go right.
    /// </summary>
    public static string DirectionFor(float rota)
    {
        if (rota > -135f && rota < -45f)
        {
            return GameManager.DirUp;
        }
        if (rota > 45f && rota < 135f)
        {
            return GameManager.DirDown;
        }
        return MathF.Abs(rota) < 45f ? GameManager.DirLeft : GameManager.DirRight;
    }

    protected override void Update()
    {
        if (!movementStick)
        {
            return;
        }
        var game = GameManager.instance;
        var dt = Scene.Time.DeltaTime;
        var keys = HeldKeyDirection();
        if (inputOn)
        {
            timeSinceMoving = 0f;
            game.Moving();
            if (MathF.Abs(Horizontal()) > DeadZone || MathF.Abs(Vertical()) > DeadZone)
            {
                game.Move(DirectionFor(stickRota));
            }
        }
        else if (keys is not null)
        {
            timeSinceMoving = 0f;
            keysInUse = true;
            GuideDone();
            game.Moving();
            game.Move(keys);
            // The drill's bit points the way the keys push, as it follows the stick.
            game.drillEffectPlayer.LocalRotation = keys switch
            {
                GameManager.DirLeft => -90f,
                GameManager.DirRight => 90f,
                GameManager.DirUp => 180f,
                _ => 0f,
            };
        }
        else
        {
            game.Stationary();
            timeSinceMoving += dt;
            joystickGuideAnimator.SetInteger(Animator.StateParameter, prompt.Step(timeSinceMoving) ? 1 : 0);
        }

        var alpha = keysInUse ? KeysAlpha : 1f;
        var step = Scene.Time.UnscaledDeltaTime * FadePerSecond;
        stickGroup.Alpha = stickGroup.Alpha < alpha ? MathF.Min(alpha, stickGroup.Alpha + step) : MathF.Max(alpha, stickGroup.Alpha - step);

        if (joystickImage.Rect is { } knob)
        {
            var k = Math.Clamp(dt * 20f, 0f, 1f);
            var target = new Vector2(stickTargetPos.X, stickTargetPos.Y);
            knob.AnchoredPosition += (target - knob.AnchoredPosition) * k;
        }
    }
}
