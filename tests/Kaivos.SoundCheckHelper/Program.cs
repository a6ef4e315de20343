using System.Globalization;
using System.Numerics;
using Kaivos.Desktop.Hosting;
using Kaivos.Desktop.Platform;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Engine.Input;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework.Audio;

namespace Kaivos.SoundCheckHelper;

/// <summary>
/// Plays a new player's first run on a data folder with the game's own sound output, one frame every
/// sixtieth of a second of the sound device's clock, so a recording of the output lines up with the script
/// even when the machine is too busy to keep time: the music at depth 49 and then past depth 50, then, with
/// the music switched off, five pickaxe hits on the ground below the miner and the sale of the bag at the end
/// of the run. It prints each moment as "MARK name from to": the place in the recording, in seconds of the
/// device's clock, just before and just after the moment's action. Argument: the data folder.
/// With the arguments "intro" and a data folder it plays the intro instead, built as the window builds it on
/// the same sound output, with a load that is done at once, until a moment after it hides.
/// Where no sound device can be opened it says "No sound device" and why, and stops; a device without a clock to
/// record by, or any other fault, ends it with a failure.
/// </summary>
public static class Program
{
    private const float Dt = 1f / 60f;

    public static int Main(string[] args)
    {
        // The device (and with it the recording) opens with the first sound made. Made here, before anything else,
        // the recording and the device's clock start together, and the script's moments are read off that clock.
        if (!OpenDevice(out var failure))
        {
            return failure;
        }
        return args is ["intro", _] ? Intro() : Run(args[0]);
    }

    private static bool OpenDevice(out int failure)
    {
        failure = 0;
        try
        {
            new SoundEffect(new byte[2], 44100, AudioChannels.Mono).Dispose();
        }
        catch (Exception e) when (NoDevice(e))
        {
            Console.WriteLine($"No sound device ({e.GetType().Name}): {e.Message}");
            return false;
        }
        if (!DeviceClock.Open(out var problem))
        {
            // The sound was made, so a device is open: one without a clock cannot be recorded by, which is a fault
            // of this machine's OpenAL and not a missing device.
            Console.WriteLine($"The sound device cannot be recorded by: {problem}");
            failure = 2;
            return false;
        }
        return true;
    }

    // Only a missing device or a missing OpenAL library: any other fault on opening the sound fails the run.
    private static bool NoDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException
        || (e is TypeInitializationException && e.InnerException is { } inner && NoDevice(inner));

    /// <summary>Prints the place in the recording just before and just after <paramref name="action"/>.</summary>
    private static void Mark(string name, Action? action = null)
    {
        var from = DeviceClock.Seconds;
        action?.Invoke();
        Print(name, from, DeviceClock.Seconds);
    }

    private static void Print(string name, double from, double to) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MARK {name} {from:F3} {to:F3}"));

    private static int Run(string dataDir) => GameLauncher.Drive(new LaunchOptions { DataDir = dataDir }, root =>
    {
        var input = (InputState)root.Services.Input;
        // Frames follow the device's clock from here: a frame held up by a busy machine is caught up at once, and
        // a mixer held up holds the frames back with it, so the game's time and the recording's stay together.
        var zero = DeviceClock.Seconds;
        var frames = 0;
        void Frame()
        {
            root.Step(Dt);
            input.BeginFrame();
            frames++;
            DeviceClock.WaitUntil(zero + frames * (double)Dt);
        }
        void Seconds(float s)
        {
            for (var t = 0f; t < s; t += Dt)
            {
                Frame();
            }
        }

        // A new player: sign-in starts the first run at once.
        while (!GameManager.gameOn)
        {
            Frame();
        }
        // The themes render in the background as the game starts and each plays from the moment it is there; the
        // script listens to the music once they all are.
        var audio = AudioManager.instance;
        while (audio.biomeMusic.Any(m => m is { Ready: null }))
        {
            Frame();
        }
        var game = GameManager.instance;
        var start = game.GetPlayerRawPos();
        game.playerRb!.FreezePosition = true;
        game.playerRb.Position = new Vector2(0f, -49f);
        Seconds(1f);
        Mark("above50");
        Seconds(4f);
        Mark("passed50", () => game.playerRb.Position = new Vector2(0f, -51f));
        // The music is looked at once a second, then fades over a second and a half.
        Seconds(1f + AudioManager.MusicFadeSeconds + 0.5f);
        Mark("faded");
        Seconds(3f);

        var settings = root.Services.LocalSettings;
        Mark("musicOff", () =>
        {
            settings.SetInt(AudioManager.MusicOnKey, 0);
            audio.HandleMusicOnOff();
        });
        game.playerRb.Position = start;
        game.playerRb.FreezePosition = false;
        Seconds(2f);
        for (var i = 0; i < 5; i++)
        {
            input.SetKey(Key.Down, true);
            Mark("hit", Frame);
            input.SetKey(Key.Down, false);
            Seconds(0.8f);
        }

        game.EndGame("Left");
        while (!game.gameoverScreenSellingHolder!.ActiveSelf)
        {
            Frame();
        }
        // The loot list pops its rows in as the panel opens; the sale comes once they are all there.
        Seconds(4f);
        Mark("sale", () => CollectionManager.instance.SellLoot(false));
        Seconds(1.5f);
        settings.SetInt(AudioManager.MusicOnKey, 1);
        Mark("end");
        Console.WriteLine("user " + CloudManager.instance.CurrentUid());
    });

    private static int Intro()
    {
        var log = new EngineLog(new ConsoleLogSink());
        using var audio = new MonoGameAudioOutput(log);
        var scene = IntroBuilder.NewScene(log, new InputState(), audio);
        var intro = IntroBuilder.Build(scene, StartupContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), log),
            () => new SceneLoad(log).Begin());
        var zero = DeviceClock.Seconds;
        var closedAt = double.MaxValue;
        var jingled = false;
        for (var frames = 1; DeviceClock.Seconds < closedAt + 0.5; frames++)
        {
            void Step() => scene.Step(Dt);
            if (frames == 1)
            {
                Mark("intro", Step);
            }
            else if (!jingled)
            {
                // The frame that starts the jingle: where it is in the recording, and how far into the intro's own time.
                var from = DeviceClock.Seconds;
                Step();
                if (intro.logoSound is { HasVoice: true })
                {
                    jingled = true;
                    Print("jingle", from, DeviceClock.Seconds);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"JINGLE {(frames - 1) * Dt:F3}"));
                }
            }
            else
            {
                Step();
            }
            audio.Collect();
            if (intro.Closed && closedAt == double.MaxValue)
            {
                closedAt = DeviceClock.Seconds;
                Mark("closed");
            }
            DeviceClock.WaitUntil(zero + frames * (double)Dt);
        }
        scene.Unload();
        return 0;
    }
}
