using Kaivos.Engine.Platform;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Store;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Collection;

/// <summary>
/// The whole game scene with a signed-in player whose profile was loaded through the real cloud manager,
/// from a store on a temp file that starts with <c>profile</c>. Each frame lets the store's worker finish
/// first, so its completions arrive on the next frame's pump.
/// </summary>
internal sealed class SignedInGame : IDisposable
{
    public const string Uid = "player-1";

    /// <param name="adjust">Changes the services before the scene is built (other content, for one).</param>
    /// <param name="language">The player's language (0 English, 1 Finnish).</param>
    public SignedInGame(Dictionary<string, object?>? profile = null, Func<GameServices, GameServices>? adjust = null, int language = 0)
    {
        // A returning player's profile as given; without one, a profile that holds nothing but a best depth
        // (so the menu stays up rather than a first run starting).
        Game = new GameHarness(profile: profile ?? new Dictionary<string, object?> { ["hiscore"] = 0L }, adjust: adjust, language: language);
        Dispatcher = Game.Dispatcher;
        Store = Game.Documents;
        Auth = Game.Auth;
        try
        {
            Assert.True(Cloud.IsLoaded(), "the profile did not load");
            Frames(3);
        }
        catch
        {
            Game.Dispose();
            throw;
        }
    }

    public GameHarness Game { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SqliteDocumentStore Store { get; }
    public FakeAuthService Auth { get; }
    public MemoryLogSink Log => Game.Log;
    public static CloudManager Cloud => CloudManager.instance;
    public static CollectionManager Collection => CollectionManager.instance;

    public void Frame()
    {
        Store.WaitIdle();
        Game.Frame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / GameHarness.Dt));

    /// <summary>The player presses the menu's items tab and the menu eases over to that section.</summary>
    public void OpenItemsTab()
    {
        Kaivos.Game.Run.GameManager.instance.menuSystem.TabPressed(Kaivos.Game.Shell.MenuSections.Items);
        Seconds(1f);
    }

    /// <summary>The user document as it is in the file now.</summary>
    public Dictionary<string, object?> Stored()
    {
        Store.WaitIdle();
        return Store.Read(Dispatcher, CloudManager.usersKey, Uid).Fields ?? [];
    }

    public void Dispose() => Game.Dispose();
}
