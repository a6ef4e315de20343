using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Definitions;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

/// <summary>
/// A scene with the cloud manager (and the managers it hands the profile to) over a real store on a temp
/// file and a fake sign-in. Each frame first lets the store's worker finish, so completions arrive on the
/// next frame's pump every time.
/// </summary>
internal sealed class CloudFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TempFolder folder;
    private readonly bool ownsFolder;

    public CloudFixture(TempFolder? folder = null)
    {
        ownsFolder = folder is null;
        this.folder = folder ?? new TempFolder();
        Log = new MemoryLogSink();
        var log = new EngineLog(Log);
        Dispatcher = new MainThreadDispatcher(log);
        Sqlite = new SqliteDocumentStore(this.folder.File(SqliteDocumentStore.FileName), Dispatcher, log);
        Store = new RecordingDocumentStore(Sqlite);
        Auth = new FakeAuthService(Dispatcher);
        Scene = new Scene(log);
        try
        {
            Build();
        }
        catch
        {
            // A fixture that never reached its test must not leave its managers published.
            Close();
            throw;
        }
    }

    private void Build()
    {
        Scene.AddSystem(Dispatcher);
        var managers = Scene.CreateObject("Managers");
        DefinitionsManager.Load(Scene.CreateObject("DefinitionsManager", managers), CatalogueFixture.ShippedContentRoot, CatalogueFixture.ShippedReferences);
        Scene.CreateObject("TimersManager", managers).AddComponent<TimersManager>();
        Scene.CreateObject("SettingsManager", managers).AddComponent<Game.Shell.SettingsManager>();
        Scene.CreateObject("CollectionManager", managers).AddComponent<CollectionManager>();
        Scene.CreateObject("StoreManager", managers).AddComponent<StoreManager>();
        Cloud = Scene.CreateObject("CloudManager", managers).AddComponent<CloudManager>();
        Cloud.mAuth = Auth;
        Cloud.db = Store;
        var games = new FakeGamesSignIn(Dispatcher);
        (Cloud.androidSignIn, Cloud.iosSignIn) = (games, games);
        StandIns(Scene);
    }

    /// <summary>
    /// Gives every required scene reference of these screenless managers a bare object of its kind (an
    /// empty object, a component on one), so the profile logic runs as it does in the built game.
    /// </summary>
    private static void StandIns(Scene scene)
    {
        var holder = scene.CreateObject("Stand-ins");
        // A stand-in may need parts of its own (a price slot its text): a few rounds reach them all.
        for (var round = 0; round < 4; round++)
        {
            foreach (var (owner, field) in SceneRefs.FindUnwired(scene))
            {
                var info = owner.GetType().GetField(field)!;
                var part = scene.CreateObject(field, holder);
                info.SetValue(owner, info.FieldType == typeof(SceneObject)
                    ? part
                    : part.AddComponent((Component)Activator.CreateInstance(info.FieldType)!));
            }
        }
        SceneRefs.Verify(scene);
    }

    public MemoryLogSink Log { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SqliteDocumentStore Sqlite { get; }
    public RecordingDocumentStore Store { get; }
    public FakeAuthService Auth { get; }
    public Scene Scene { get; }
    public CloudManager Cloud { get; private set; } = null!;
    public TempFolder Folder => folder;

    public void Frame()
    {
        Sqlite.WaitIdle();
        Scene.Step(Dt);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    public void SignIn(string uid) => Auth.CurrentUser = new AuthUser(uid, true, [], "");

    /// <summary>Signs in and loads the user's profile as sign-in would, then lets any save it started finish.</summary>
    public void SignInAndLoad(string uid)
    {
        SignIn(uid);
        Cloud.LoadYourUser();
        Frames(4);
        Assert.True(Cloud.IsLoaded(), "the profile did not load");
    }

    /// <summary>The user document as it is in the file now.</summary>
    public Dictionary<string, object?>? Stored(string uid)
    {
        Sqlite.WaitIdle();
        return Sqlite.Read(Dispatcher, CloudManager.usersKey, uid).Fields;
    }

    public void Put(string collection, string id, Dictionary<string, object?> fields) => Sqlite.Write(Dispatcher, collection, id, fields);

    /// <summary>Ends the scene and closes the store, as quitting the game does; the folder stays.</summary>
    public void Close()
    {
        Scene.Unload();
        Sqlite.Dispose();
    }

    public void Dispose()
    {
        Close();
        if (ownsFolder)
        {
            folder.Dispose();
        }
    }
}

internal static class CloudFixtureSteps
{
    /// <summary>Two games played, then the frames the save needs.</summary>
    public static void AddStatsAndSave(this CloudFixture f)
    {
        f.Cloud.AddStat("gamesPlayed", 1, true);
        f.Cloud.AddStat("gamesPlayed", 1, true);
        f.Frames(2);
    }
}
