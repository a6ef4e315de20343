using BenchmarkDotNet.Attributes;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Online;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Game.Platform;

namespace Kaivos.Bench;

/// <summary>
/// Saving a 200-key profile. <see cref="WriteAndHandOff"/> is what the main thread pays: one profile write
/// plus the save itself, which copies the whole map as text and queues it for the store's worker. Each
/// iteration ends with a frame and with the worker drained, so queued saves never pile up across
/// iterations. <see cref="DiskWrite"/> is the save on the worker, to the disk and back, including the
/// durable commit; the main thread never waits for it in the game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1024)]
public class ProfileBenchmarks
{
    private const int Keys = 200;

    private string folder = null!;
    private MainThreadDispatcher dispatcher = null!;
    private SqliteDocumentStore store = null!;
    private Scene scene = null!;
    private CloudManager cloud = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        // Under the working folder rather than /tmp, which may be memory-backed and would hide the sync cost.
        folder = Directory.CreateDirectory(Path.Combine(Environment.CurrentDirectory, "profile-bench-" + Environment.ProcessId)).FullName;
        var log = new EngineLog(new BenchLogSink());
        dispatcher = new MainThreadDispatcher(log);
        store = new SqliteDocumentStore(Path.Combine(folder, SqliteDocumentStore.FileName), dispatcher, log);
        scene = new Scene(log);
        scene.AddSystem(dispatcher);
        cloud = scene.CreateObject("CloudManager").AddComponent<CloudManager>();
        cloud.db = store;
        cloud.mAuth = new SignedIn();
        cloud.loadedData = true;
        for (var i = 0; i < Keys - 4; i++)
        {
            cloud.yourData["key" + i] = i * 1000;
        }
        cloud.yourData["selectedMiner"] = "miner03";
        cloud.yourData["Inventory"] = new Dictionary<string, object?>
        {
            ["Miners"] = new Dictionary<string, object?> { ["miner00"] = 1, ["miner03"] = 1 },
            ["Accessories"] = new Dictionary<string, object?> { ["hat01"] = 1, ["lamp02"] = 1, ["boots05"] = 1 },
        };
        cloud.yourData["Timers"] = new Dictionary<string, object?>
        {
            ["FreeSpinner"] = new Dictionary<string, object?> { ["Time"] = 638_700_000_000_000_000L, ["Amount"] = 1L },
        };
        cloud.yourData["stats"] = new Dictionary<string, object?> { ["gamesPlayed"] = 12, ["blocksDestroyed"] = 4000 };
        scene.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Drain()
    {
        scene.Step(1f / 60f); // clears the stopped save routines, as the frame after a write would
        store.WaitIdle();
        dispatcher.Pump();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Unload();
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void WriteAndHandOff()
    {
        cloud.Write("currency", ++value);
        cloud.SaveYourData();
    }

    [Benchmark]
    public void DiskWrite()
    {
        cloud.yourData["currency"] = ++value;
        store.Set(CloudManager.usersKey, "bench-user", cloud.yourData);
        store.WaitIdle();
    }

    private sealed class SignedIn : IAuthService
    {
        public AuthUser? CurrentUser { get; } = new("bench-user", true, [], "");

        public event EventHandler StateChanged
        {
            add { }
            remove { }
        }

        public void SignInAnonymously(Action<AuthResult> completion) => completion(AuthResult.Success(CurrentUser!));

        public void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion) => completion(AuthResult.Failure("none"));

        public void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion) => completion(AuthResult.Failure("none"));

        public void SignOut()
        {
        }
    }
}
