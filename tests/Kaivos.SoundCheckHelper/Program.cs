using System.Diagnostics;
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

namespace Kaivos.SoundCheckHelper;

/// <summary>
/// Plays a new player's first run on a data folder with the game's own sound output, one frame every
/// sixtieth of a second of real time, so a recording of the output lines up with the script: the music
/// at depth 49 and then past depth 50, then, with the music switched off, five pickaxe hits on the
/// ground below the miner and the sale of the bag at the end of the run. It prints each moment as
/// "MARK name seconds", counted from the sound device's opening. Argument: the data folder.
/// With the arguments "intro" and a data folder it plays the intro instead, built as the window builds it on
/// the same sound output, with a load that is done at once, until a moment after it hides.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["intro", _])
        {
            return Intro();
        }
        var clock = Stopwatch.StartNew(); // the sound device opens as the launch begins, a few milliseconds on
        return GameLauncher.Drive(new LaunchOptions { DataDir = args[0] }, root =>
        {
            const float dt = 1f / 60f;
            var frames = 0;
            var input = (InputState)root.Services.Input;
            void Frame()
            {
                root.Step(dt);
                input.BeginFrame();
                frames++;
                var due = TimeSpan.FromSeconds(frames * (double)dt);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
            void Seconds(float s)
            {
                for (var t = 0f; t < s; t += dt)
                {
                    Frame();
                }
            }
            void Mark(string name) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MARK {name} {clock.Elapsed.TotalSeconds:F3}"));

            // A new player: sign-in starts the first run at once.
            while (!GameManager.gameOn)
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
            game.playerRb.Position = new Vector2(0f, -51f);
            Mark("passed50");
            // The music is looked at once a second, then fades over a second and a half (game time, which a busy machine stretches).
            Seconds(1f + AudioManager.MusicFadeSeconds + 0.5f);
            Mark("faded");
            Seconds(3f);

            var settings = root.Services.LocalSettings;
            settings.SetInt(AudioManager.MusicOnKey, 0);
            AudioManager.instance.HandleMusicOnOff();
            game.playerRb.Position = start;
            game.playerRb.FreezePosition = false;
            Mark("musicOff");
            Seconds(2f);
            for (var i = 0; i < 5; i++)
            {
                input.SetKey(Key.Down, true);
                Frame();
                Mark("hit");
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
            Mark("sale");
            CollectionManager.instance.SellLoot(false);
            Seconds(1.5f);
            settings.SetInt(AudioManager.MusicOnKey, 1);
            Mark("end");
            Console.WriteLine("user " + CloudManager.instance.CurrentUid());
        });
    }

    private static int Intro()
    {
        var log = new EngineLog(new ConsoleLogSink());
        using var audio = new MonoGameAudioOutput(log);
        // The device (and with it the recording) opens with the first sound made; made here, the recording
        // starts with the intro instead of with its jingle.
        new Microsoft.Xna.Framework.Audio.SoundEffect(new byte[2], 44100, Microsoft.Xna.Framework.Audio.AudioChannels.Mono).Dispose();
        var clock = Stopwatch.StartNew();
        var scene = IntroBuilder.NewScene(log, new InputState(), audio);
        var intro = IntroBuilder.Build(scene, StartupContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), log),
            () => new SceneLoad(log).Begin());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MARK intro {clock.Elapsed.TotalSeconds:F3}"));
        const float dt = 1f / 60f;
        var closedAt = double.MaxValue;
        for (var frames = 1; clock.Elapsed.TotalSeconds < closedAt + 0.5; frames++)
        {
            scene.Step(dt);
            audio.Collect();
            if (intro.Closed && closedAt == double.MaxValue)
            {
                closedAt = clock.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MARK closed {closedAt:F3}"));
            }
            var wait = TimeSpan.FromSeconds(frames * (double)dt) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        scene.Unload();
        return 0;
    }
}
