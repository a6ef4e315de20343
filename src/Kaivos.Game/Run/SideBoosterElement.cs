using Kaivos.Engine.Animation;
using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Run;

/// <summary>
/// One side booster button: its count, its picture, the cooldown it counts down on its own between
/// refreshes, and its look ("State" 0 ready, 1 cooling down, 2 none held). On the desktop a key presses it.
/// </summary>
public sealed class SideBoosterElement : Behaviour
{
    // PERF: the seconds are shown every frame; their texts are made once.
    private static readonly string[] SecondTexts = MakeTexts("s", 0, 600);
    private static readonly string[] CountTexts = MakeTexts("", 0, 1000);

    public int boosterIndex;
    [SceneRef] public Text amountText;
    [SceneRef] public Image boosterImage;
    [SceneRef] public Text timerText;
    public float timer;
    public float timerMax;
    [SceneRef] public Animator sideBosterAnim;

    private int shownSeconds = -1;

    /// <summary>The desktop key of booster <paramref name="index"/>: 1 to 4 from the top.</summary>
    public static Key KeyOf(int index) => index switch
    {
        0 => Key.Digit1,
        1 => Key.Digit2,
        2 => Key.Digit3,
        _ => Key.Digit4,
    };

    /// <summary>The key's name as its button shows it.</summary>
    public static string KeyName(int index) => (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PressBooster() => GameManager.instance.UseBooster(boosterIndex);

    /// <summary>Starts the local countdown from <paramref name="time"/> seconds of <paramref name="timeMax"/>.</summary>
    public void UpdateTime(float time, float timeMax)
    {
        timer = time;
        timerMax = timeMax;
        ShowSeconds();
    }

    public void ShowAmount(int held)
    {
        // Under a thousand a count reads the same either way; above, it shortens as every counter does ("12K").
        amountText.Content = held >= 0 && held < CountTexts.Length ? CountTexts[held] : Shell.UtilitiesManager.HandleBigNumbers(held, false);
    }

    protected override void Update()
    {
        timer = MathF.Max(timer - Scene.Time.DeltaTime, 0f);
        ShowSeconds();
    }

    private void ShowSeconds()
    {
        var s = Math.Max(MathUtil.RoundToInt(timer), 0);
        if (s == shownSeconds)
        {
            return;
        }
        shownSeconds = s;
        timerText.Content = s < SecondTexts.Length ? SecondTexts[s] : s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    private static string[] MakeTexts(string suffix, int from, int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = (from + i).ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        }
        return texts;
    }
}
