using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Online;

/// <summary>
/// The player's profile, sign-in, the remote game settings and the shared leaderboard. The profile is one
/// map held here; every other part of the game reads and changes persisted progress through this class.
/// </summary>
public sealed partial class CloudManager : Manager<CloudManager>
{

    public const string usersKey = "users";
    public const string leaderboardsKey = "leaderboards";

    /// <summary>Source of the current user; wired from the platform's services before the scene starts.</summary>
    public IAuthService mAuth = null!;

    /// <summary>All document reads and writes; wired from the platform's services before the scene starts.</summary>
    public IDocumentStore db = null!;

    /// <summary>The user document in memory.</summary>
    public Dictionary<string, object?> yourData = new(StringComparer.Ordinal);

    /// <summary>The guest's profile, held while a guest account is linked to a platform account.</summary>
    public Dictionary<string, object?> cachedDataOnTransition = new(StringComparer.Ordinal);

    /// <summary>True once the user document was loaded after sign-in; never reset.</summary>
    public bool loadedData;

    // Sign-in screen, wired by its builder.
    [SceneRef] public SceneObject nameSelection;
    [SceneRef] public SceneObject loading;
    [SceneRef] public SceneObject loadingBar;
    [SceneRef] public Text loadingPercentageText;
    [SceneRef] public Text welcomeScreenTitleText;
    [SceneRef] public SceneObject loginScreen;

    /// <summary>
    /// Shown on the sign-in screen when sign-in cannot reach the menu: what went wrong, a retry, and playing on
    /// without saving. Sign-in never just waits with nothing on screen.
    /// </summary>
    [SceneRef] public SceneObject signInTrouble;
    [SceneRef] public Text signInTroubleText;

    /// <summary>Remote game settings, read once per sign-in.</summary>
    public Dictionary<string, object?> settings = new(StringComparer.Ordinal);

    // Leaderboard state, its menu panel and the winner screen.
    public bool fetchingScores;
    public long highestScoreInTop100;
    public Func<float, float>? leaderboardPlacementCurve;
    [SceneRef] public Text menuCompetitionPlayerCountText;
    [SceneRef] public Text menuCompetitionYourScoreText;
    [SceneRef] public Text menuCompetitionPlacementInfo;
    [SceneRef] public SceneObject menuCompetitionHolder;
    [SceneRef] public SceneObject menuCompetitionDisabledHolder;
    [SceneRef] public Text menuCompetitionDisabledYourScoreText;
    public DateTime lastLeaderboardFetchTime;
    public const int scoresAmountToLoad = 50;
    [SceneRef] public SceneObject winnerScreen;
    [SceneRef] public Text winnerScreenCodeText;
    [SceneRef] public Text winnerScreenUserIdText;

    /// <summary>The authentication service has a current user, or the player chose to play unsaved without one.</summary>
    public bool IsAuthenticated() => SignedInUser is not null;

    /// <summary>The current user's id, or "None" when nobody is signed in.</summary>
    public string CurrentUid() => SignedInUser?.UserId ?? "None";

    private AuthUser? SignedInUser => mAuth.CurrentUser ?? sessionUser;

    public bool IsLoaded() => loadedData;

    /// <summary>
    /// Why progress is not being saved this session (a damaged save or account file), or null. The file
    /// named in it is kept untouched; the game shows the notice to the player.
    /// </summary>
    public StorageProblem? SaveProblem() => db.Problem ?? mAuth.Problem;
}
