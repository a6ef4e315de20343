using Kaivos.Engine.Audio;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// One spinner wheel. It idles round slowly; a spin winds it four to seven turns on and lets it slow down onto
/// the winning section, ticking past each section under the pointer flap. The store's wheel only idles.
/// </summary>
public sealed class SpinnerScript : Behaviour
{
    public const float idleSpeed = -1.8f;

    [SceneRef] public SceneObject sectionsHolder;
    public bool built;
    public int sectionsAmount = 10;

    /// <summary>The wheel; its rotation is the wheel's angle, in degrees.</summary>
    [SceneRef] public SceneObject transformToSpin;
    [SceneRef] public UiRect flapperToRotate;
    public float spinningSpeed;
    public bool spinning;
    public bool idleSpinning = true;
    public float spinAnglesToMake;
    public float spinAnglesToMakeOriginal;
    public float goalAngle;
    public int currentSection = -1;
    public int lastSectionToFlash = -1;
    public bool storeSpinner;
    public int winningSection;
    public int winningRarity;
    public float randomSpeed;

    /// <summary>The flap's deflection in degrees, as the last frame left it.</summary>
    public float flapAngle;

    public SoundClip? spinStartSound;
    public SoundClip? tickSound;
    public SoundClip? winSound;
    public SoundClip? jackpotSound;
    public SoundClip? jackpotSound2;

    /// <summary>The looping whirr while the wheel spins.</summary>
    [SceneRef] public AudioSource spinSource;

    /// <summary>The wheel's own animator: "State" 1 while spinning, 0 when idle.</summary>
    [SceneRef] public Engine.Animation.Animator wheelAnimation;

    /// <summary>Called when the wheel lands on its goal: the store credits the win.</summary>
    public Action? landed;

    [SceneRef] private readonly List<SpinnerSectionScript> sections = [];
    private float flapRest;

    public float WheelAngle => transformToSpin.LocalRotation;

    public void Build()
    {
        spinningSpeed = 18f;
        if (!built)
        {
            built = true;
            var first = sectionsHolder.Children.Count > 0 ? sectionsHolder.Children[0] : null;
            if (first?.GetComponent<SpinnerSectionScript>() is null)
            {
                Scene.Log.Error($"Spinner '{SceneObject.Name}' has no section to copy");
                return;
            }
            while (sectionsHolder.Children.Count < sectionsAmount)
            {
                SceneObject.Instantiate(first, sectionsHolder);
            }
            sections.Clear();
            for (var i = 0; i < sectionsAmount; i++)
            {
                var section = sectionsHolder.Children[i].GetComponent<SpinnerSectionScript>()!;
                section.angleOnWheel = 360f / sectionsAmount * i;
                section.sectionImage.FillAmount = 1f / sectionsAmount;
                section.indexText.Content = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                sections.Add(section);
            }
            flapRest = flapperToRotate.AnchoredPosition.X;
            FollowWheel();
        }
        if (storeSpinner)
        {
            flapperToRotate.SceneObject.SetActive(false);
        }
    }

    public void UpdateSpinnerVisuals(IReadOnlyList<string> rewards)
    {
        Build();
        for (var i = 0; i < sections.Count && i < rewards.Count; i++)
        {
            sections[i].UpdateThisSectionVisuals(rewards[i]);
        }
    }

    public void Spin(int winIndex, int winRarity)
    {
        Build();
        wheelAnimation.SetInteger("State", 1);
        winningSection = winIndex;
        winningRarity = winRarity;
        spinning = true;
        idleSpinning = false;
        var random = Scene.Random;
        var turns = random.Range(4, 8);
        spinAnglesToMake = spinAnglesToMakeOriginal = turns * 360f + WheelAngle;
        // Never dead centre: a landing just inside one edge or the other keeps the last ticks tense.
        var offset = random.Value < 0.5f ? random.Range(10f, 15f) : random.Range(-17f, -10f);
        goalAngle = 360f - 36f * winIndex + offset;
        randomSpeed = random.Range(1250, 1350);
        AudioManager.instance.PlayRequestedClip(spinStartSound, 0.3f);
        spinSource.Loop = true;
        spinSource.Volume = 0.3f;
        spinSource.Play();
    }

    public void SpinLanded()
    {
        spinning = false;
        if (winningSection >= 0 && winningSection < sections.Count)
        {
            sections[winningSection].sectionAnimation.Play(SpinnerSectionScript.winClip);
        }
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(winSound, 0.6f);
        if (winningRarity == 4)
        {
            audio.PlayRequestedClip(jackpotSound, 0.8f);
        }
        else if (winningRarity == 5)
        {
            audio.PlayRequestedClip(jackpotSound2, 0.8f);
        }
        spinSource.Stop();
        landed?.Invoke();
    }

    public void BackToIdle()
    {
        wheelAnimation.SetInteger("State", 0);
        idleSpinning = true;
    }

    protected override void Update()
    {
        // The wheel is part of the interface: it turns on over a run whose time is stopped.
        var dt = Scene.Time.UnscaledDeltaTime;
        var angle = WheelAngle;
        if (storeSpinner)
        {
            angle += idleSpeed * dt;
        }
        else if (spinning)
        {
            var speed = MathF.Max(randomSpeed * (spinAnglesToMake - goalAngle) / (spinAnglesToMakeOriginal - goalAngle), 3f);
            spinningSpeed = speed;
            spinAnglesToMake -= speed * dt;
            var landedNow = false;
            if (spinAnglesToMake < goalAngle)
            {
                spinAnglesToMake = goalAngle;
                landedNow = true;
            }
            angle = spinAnglesToMake;
            spinSource.Pitch = MathF.Min(0.9f + 0.2f * speed / 700f, 1.1f);
            spinSource.Volume = MathF.Max(0.3f - (1f - speed / 700f) * 0.2f, 0.1f);
            transformToSpin.LocalRotation = angle;
            if (landedNow)
            {
                SpinLanded();
            }
        }
        else if (idleSpinning)
        {
            angle += idleSpeed * dt;
        }
        transformToSpin.LocalRotation = angle;
        TickSections(angle);
        FollowWheel();
    }

    // A tick each time a new section passes under the pointer while spinning.
    private void TickSections(float angle)
    {
        var n = (int)MathF.Round(angle / 36f, MidpointRounding.ToEven);
        if (n == currentSection)
        {
            return;
        }
        currentSection = n;
        var pointed = ((10 - n) % 10 + 10) % 10;
        if (pointed != lastSectionToFlash && spinning)
        {
            AudioManager.instance.PlayRequestedClip(tickSound, 0.5f);
        }
        lastSectionToFlash = pointed;
    }

    private void FollowWheel()
    {
        var angle = WheelAngle;
        for (var i = 0; i < sections.Count; i++)
        {
            sections[i].FollowWheel(angle);
        }
        if (storeSpinner || !flapperToRotate.SceneObject.ActiveSelf)
        {
            return;
        }
        flapAngle = FlapAngle(angle, spinAnglesToMake, spinAnglesToMakeOriginal, goalAngle);
        // The canvas draws no rotation: the flap leans by stepping aside as the pegs push it.
        flapperToRotate.AnchoredPosition = new System.Numerics.Vector2(flapRest - flapAngle * 0.8f, flapperToRotate.AnchoredPosition.Y);
    }

    /// <summary>
    /// The pointer flap's angle: pushed by the peg it is passing (a peg every 36 degrees), further the faster the
    /// spin still is; at rest, and before the first spin, it only follows the pegs.
    /// </summary>
    public static float FlapAngle(float wheelAngle, float toMake, float original, float goal)
    {
        var a = ((wheelAngle + 18f) % 36f + 36f) % 36f;
        var g = (toMake - goal) / (original - goal) * 15f;
        if (!float.IsFinite(g))
        {
            g = 0f;
        }
        var d = a < g + 3f ? 1f - a / (g + 3f) : a > 34f - g ? 1f - (36f - a) / (g + 2f) : 0f;
        return d * 30f + g;
    }
}
