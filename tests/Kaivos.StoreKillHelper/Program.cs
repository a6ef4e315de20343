using System.Globalization;
using Kaivos.Engine.Platform;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Game.Platform;

namespace Kaivos.StoreKillHelper;

/// <summary>
/// Saves a 200-key profile and a setting over and over, each generation one higher than what the files
/// already hold, and prints "committed N" once the store confirms generation N. It never stops by itself.
/// Arguments: the database file, the settings file, and "grow" to make every save larger than the last
/// (prints "failed N" for a save the store refused, such as on a full disk).
/// With "lock FOLDER" it takes the data folder as the game does, prints "locked" (or "refused" and the
/// reason) and holds it until its standard input closes.
/// </summary>
public static class Program
{
    public const int Keys = 200;

    public static int Main(string[] args)
    {
        if (args is ["lock", var folder])
        {
            using var held = DataFolderLock.Take(folder, out var problem);
            Console.WriteLine(held is null ? $"refused {problem}" : "locked");
            Console.In.ReadToEnd();
            return held is null ? 1 : 0;
        }
        var grow = args.Length > 2 && args[2] == "grow";
        var log = new EngineLog(new MemoryLogSink());
        var dispatcher = new MainThreadDispatcher(log);
        using var store = new SqliteDocumentStore(args[0], dispatcher, log);
        using var settings = new JsonFileLocalSettings(args[1], log);
        if (store.Problem is not null || settings.Problem is not null)
        {
            Console.WriteLine($"damaged {store.Problem} {settings.Problem}");
            return 2;
        }

        long gen = 0;
        store.Get("users", "u1", ReadSource.Default, r =>
        {
            if (r.Fields?.TryGetValue("gen", out var g) == true)
            {
                gen = (long)g!;
            }
        });
        store.WaitIdle();
        dispatcher.Pump();

        var profile = new Dictionary<string, object?>(StringComparer.Ordinal);
        var first = true;
        while (true)
        {
            gen++;
            for (var k = 0; k < Keys; k++)
            {
                profile["k" + k.ToString(CultureInfo.InvariantCulture)] = gen;
            }
            profile["gen"] = gen;
            profile["nested"] = new Dictionary<string, object?> { ["gen"] = gen, ["text"] = new string('x', (int)(gen % 500)) };
            var committed = gen;
            if (grow)
            {
                // Each save larger than the last, until the disk holds no more.
                profile["pad"] = new string('p', (int)Math.Min(gen * 4000, 4_000_000));
            }
            store.Set("users", "u1", profile, w =>
            {
                Console.WriteLine((w.Succeeded ? "committed " : "failed ") + committed.ToString(CultureInfo.InvariantCulture));
            });
            settings.SetInt("gen", (int)gen);
            if (first)
            {
                // Settings are written in the background; the first one must be on disk before any
                // save is reported, or a kill right after it would find no settings file at all.
                settings.Flush();
                first = false;
            }
            if (gen % 3 == 0)
            {
                store.WaitIdle();
            }
            dispatcher.Pump();
        }
    }
}
