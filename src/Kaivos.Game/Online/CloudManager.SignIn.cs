using System.Collections;
using System.Globalization;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

// Signing the player in at start: the phone's game-services account when there is one, a guest
// otherwise; linking a guest to a platform account later; and the sign-in screen's loading bar.
public sealed partial class CloudManager
{
    public const string AndroidAccount = "AndroidAccount";
    public const string IosAccount = "IosAccount";
    public const string PlatformMethod = "Platform";
    public const string GuestMethod = "Guest";
    public const string WelcomeScreenSource = "WelcomeScreen";
    public const string SettingsSource = "Settings";

    private static readonly WaitSeconds EnterSettle = new(1f);
    private static readonly WaitSeconds EnterClose = new(0.5f);

    // Wired from the platform's services before the scene starts; a platform without one hands in a stand-in that always fails.
    public IAndroidGamesSignIn androidSignIn = null!;
    public IIosGamesSignIn iosSignIn = null!;

    /// <summary>The device's preferences (whether a name was ever set, for the welcome title).</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    /// <summary>The sign-in screen's closing animation ("State" 1).</summary>
    [SceneRef] public Animator loginScreenAnim;

    /// <summary>Unscaled seconds sign-in may take before the player is offered a way on all the same.</summary>
    public float signInPatience = 30f;

    /// <summary>This session plays on the profile in memory, chosen by the player after sign-in failed: nothing is saved.</summary>
    public bool unsavedSession;

    private bool stateHandlerRegistered;
    private bool enteredOnce;
    private Routine? signInWatch;

    // The user of a session played without saving when no account could be signed in at all.
    private AuthUser? sessionUser;

    /// <summary>
    /// Begins sign-in: the screen, the welcome title, the state-change handler and the automatic sign-in.
    /// The composition root calls it once every manager exists and the screens are wired.
    /// </summary>
    public void StartSignIn()
    {
        ResetLeaderboardFetchCooldown();
        Screens.ScreenStack.instance.Open(loginScreen);
        nameSelection.SetActive(false);
        loading.SetActive(false);
        StaticTextTranslator.Bind(welcomeScreenTitleText,
            localSettings.HasKey("HasUsername") ? TextKeys.SignInWelcomeBack : TextKeys.SignInWelcome);
        if (!stateHandlerRegistered)
        {
            mAuth.StateChanged += HandleAuthStateChanged;
            stateHandlerRegistered = true;
        }
        SettingsManager.instance.UpdateLoginButtons();
        androidSignIn.Activate(requestServerAuthCode: true, forceRefreshToken: false, debugLogging: true);
        WatchSignIn();
        AutoLogin();
    }

    /// <summary>The trouble notice's retry: signs in again from the start, or reloads the profile of who is signed in.</summary>
    public void RetrySignIn()
    {
        Scene.Log.Info("***** Retrying sign-in");
        signInTrouble.SetActive(false);
        WatchSignIn();
        if (mAuth.CurrentUser is null)
        {
            LoginWithMethod(PlatformMethod);
        }
        else
        {
            OnLoggedIn();
        }
    }

    /// <summary>The account this device signed in with moved to another device (where its progress here is kept), or null.</summary>
    public MovedAccount? AccountMoved() => mAuth.Moved;

    /// <summary>
    /// The moved-account notice's way on: gives the old account up and starts over as a new guest of this device,
    /// from an empty profile, through the whole sign-in. The old account's progress here stays in its kept file;
    /// carrying it over would make two accounts of one.
    /// </summary>
    public void PlayAsNewGuest()
    {
        if (mAuth.Moved is not { } moved)
        {
            return;
        }
        Scene.Log.Warning($"***** Playing as a new guest; account {moved.UserId} moved to another device, its progress here kept in {moved.KeptIn}");
        yourData = new Dictionary<string, object?>(StringComparer.Ordinal);
        cachedDataOnTransition = new Dictionary<string, object?>(StringComparer.Ordinal);
        untoldRepairs = [];
        // A profile without these keys leaves what is worn in memory as it was: the old account's items must not stay on.
        var collection = Collection.CollectionManager.instance;
        collection.selectedMiner = null;
        for (var slot = 0; slot < Collection.CollectionManager.accessorySlotCount; slot++)
        {
            collection.ClearSlot(slot);
        }
        Screens.ScreenStack.instance.Open(loginScreen);
        loading.SetActive(true);
        UpdateLoadingBar("Start");
        WatchSignIn();
        mAuth.StartNewGuest(result =>
        {
            if (result.Outcome != AuthOutcome.Succeeded)
            {
                ShowSignInTrouble(TextKeys.SignInTroubleGuestFailed, result.Error);
            }
        });
    }

    /// <summary>The trouble notice's other way on: the menu, on the profile in memory, with nothing read or saved.</summary>
    public void PlayUnsaved()
    {
        Scene.Log.Warning("***** Playing this session without saving, as the player chose");
        signInTrouble.SetActive(false);
        StopWatchingSignIn();
        unsavedSession = true;
        if (SignedInUser is null)
        {
            sessionUser = new AuthUser("unsaved-session", true, [], "Guest");
        }
        Screens.ScreenStack.instance.Open(loginScreen);
        loading.SetActive(true);
        UpdateLoadingBar("LoggedIn");
        Loaded();
    }

    /// <summary>Puts the trouble notice up: what went wrong, the technical <paramref name="detail"/> under it, and the two ways on.</summary>
    private void ShowSignInTrouble(TextKey reason, string? detail)
    {
        Scene.Log.Error("***** Sign-in cannot go on (" + reason.Name + ")" + (detail is null ? "" : ": " + detail));
        StopWatchingSignIn();
        Screens.ScreenStack.instance.Open(loginScreen);
        loading.SetActive(false);
        signInTroubleText.Content = SettingsManager.Text(reason) + (string.IsNullOrEmpty(detail) ? "" : "\n(" + detail + ")") + "\n\n"
            + SettingsManager.Text(TextKeys.SignInTroubleWaysOn);
        signInTrouble.SetActive(true);
    }

    private void WatchSignIn()
    {
        StopWatchingSignIn();
        signInWatch = StartRoutine(SignInWatch());
    }

    private void StopWatchingSignIn()
    {
        StopRoutine(signInWatch);
        signInWatch = null;
    }

    // A completion that never comes (a store that hangs, a service that never answers) is a failure too.
    private IEnumerator SignInWatch()
    {
        yield return Wait.Unscaled(signInPatience);
        signInWatch = null;
        ShowSignInTrouble(TextKeys.SignInTroubleSlow, null);
    }

    protected override void OnWithdrawing()
    {
        if (stateHandlerRegistered)
        {
            mAuth.StateChanged -= HandleAuthStateChanged;
            stateHandlerRegistered = false;
        }
    }

    /// <summary>Signs in at start unless the service kept a user from last time (its state change carries on).</summary>
    public void AutoLogin()
    {
        loading.SetActive(true);
        if (mAuth.CurrentUser is null)
        {
            LoginWithMethod(PlatformMethod);
        }
    }

    public void LoginWithMethod(string method)
    {
        Scene.Log.Info("Login with method: " + method);
        loading.SetActive(true);
        UpdateLoadingBar("Start");
        if (method == PlatformMethod)
        {
            method = AndroidAccount;
        }
        switch (method)
        {
            case AndroidAccount:
                AndroidAccountLogin(WelcomeScreenSource);
                break;
            case IosAccount:
                IosAccountLogin(WelcomeScreenSource);
                break;
            case GuestMethod:
                GuestLogin();
                break;
        }
    }

    /// <summary>A guest sign-in; the state change that follows a success carries on.</summary>
    public void GuestLogin()
    {
        mAuth.SignInAnonymously(result =>
        {
            switch (result.Outcome)
            {
                case AuthOutcome.Cancelled:
                    Scene.Log.Error("Guest sign-in was cancelled");
                    ShowSignInTrouble(TextKeys.SignInTroubleGuestCancelled, null);
                    break;
                case AuthOutcome.Failed:
                    Scene.Log.Error("Guest sign-in failed: " + result.Error);
                    ShowSignInTrouble(TextKeys.SignInTroubleGuestFailed, result.Error);
                    break;
                default:
                    Scene.Log.Info(string.Format(CultureInfo.InvariantCulture, "User signed in successfully: {0} ({1})",
                        result.User?.DisplayName, result.User?.UserId));
                    break;
            }
        });
    }

    public void AndroidAccountLogin(string source)
    {
        if (!(source == WelcomeScreenSource || (source == SettingsSource && !IsAuthenticatedWithProvider(AndroidAccount))))
        {
            return;
        }
        loading.SetActive(true);
        if (IsAuthenticatedWithProvider(AndroidAccount))
        {
            OnLoggedIn();
            return;
        }
        var games = androidSignIn;
        games.Authenticate(allowPrompt: true, success =>
        {
            var code = success ? games.GetServerAuthCode() : "";
            if (!success || string.IsNullOrEmpty(code))
            {
                OnLoginFailed(AndroidAccount);
                return;
            }
            var credential = games.CredentialFromAuthCode(code);
            var user = mAuth.CurrentUser;
            if (user is null)
            {
                mAuth.SignInWithCredential(credential, result =>
                {
                    if (result.Outcome != AuthOutcome.Succeeded)
                    {
                        Scene.Log.Error("Sign-in with the game-services account failed: " + result.Error);
                        OnLoginFailed(AndroidAccount);
                    }
                    else
                    {
                        Scene.Log.Info("Sign-in with the game-services account succeeded");
                    }
                });
                return;
            }
            if (user.IsAnonymous)
            {
                Link(credential, AndroidAccount);
            }
        });
    }

    public void IosAccountLogin(string source)
    {
        if (!(source == WelcomeScreenSource || (source == SettingsSource && !IsAuthenticatedWithProvider(IosAccount))))
        {
            return;
        }
        iosSignIn.AuthenticateLocalPlayer(IosAccountProcessAuth);
    }

    public void IosAccountProcessAuth(bool success)
    {
        GameManager.instance.ShowPopUpMessage(SettingsManager.Text(TextKeys.SignInGameCenter));
        if (!success)
        {
            OnLoginFailed(IosAccount);
            return;
        }
        iosSignIn.GetCredential((credential, error) =>
        {
            if (credential is null)
            {
                Scene.Log.Error("No Game Center credential: " + error);
                OnLoginFailed(IosAccount);
                return;
            }
            var user = mAuth.CurrentUser;
            if (user is null)
            {
                mAuth.SignInWithCredential(credential, result =>
                {
                    if (result.Outcome == AuthOutcome.Succeeded)
                    {
                        OnLoggedIn();
                    }
                    else
                    {
                        OnLoginFailed(IosAccount);
                    }
                });
                return;
            }
            if (user.IsAnonymous)
            {
                Link(credential, IosAccount);
            }
        });
    }

    // A guest takes on a platform account. When that account is somebody's already, its owner is signed
    // in instead and the deeper of the two profiles wins at load.
    private void Link(AuthCredential credential, string selector)
    {
        cachedDataOnTransition = yourData;
        Screens.ScreenStack.instance.Open(loginScreen);
        nameSelection.SetActive(false);
        mAuth.LinkWithCredential(credential, result =>
        {
            Scene.Log.Info("****** Linking attempt");
            switch (result.Outcome)
            {
                case AuthOutcome.Cancelled:
                    Scene.Log.Info("****** Linking cancelled");
                    if (enteredOnce)
                    {
                        // The guest is still signed in with the profile in memory: back to the game, not a screen with no way on.
                        Screens.ScreenStack.instance.Close(loginScreen);
                    }
                    break;
                case AuthOutcome.Failed:
                    Scene.Log.Info("***** " + result.Error);
                    SignInToExistingAccount(credential, selector);
                    break;
                default:
                    Scene.Log.Info("****** Linking success");
                    OnLoggedIn();
                    break;
            }
        });
    }

    private void SignInToExistingAccount(AuthCredential credential, string selector)
    {
        if (selector == IosAccount)
        {
            mAuth.SignInWithCredential(credential, result =>
            {
                if (result.Outcome == AuthOutcome.Succeeded)
                {
                    OnLoggedIn();
                }
                else
                {
                    OnLoginFailed(IosAccount);
                }
            });
            return;
        }
        // A server authorization code is good for one use: the link spent it, so ask for another.
        var games = androidSignIn;
        games.GetAnotherServerAuthCode(forceRefreshToken: false, code =>
        {
            mAuth.SignInWithCredential(games.CredentialFromAuthCode(code), result =>
            {
                if (result.Outcome != AuthOutcome.Succeeded)
                {
                    OnLoginFailed(AndroidAccount);
                }
            });
        });
    }

    public void HandleAuthStateChanged(object? sender, EventArgs e)
    {
        if (mAuth.CurrentUser is not null)
        {
            OnLoggedIn();
        }
        else
        {
            Screens.ScreenStack.instance.Open(loginScreen);
            if (enteredOnce && !unsavedSession)
            {
                // Signed out from inside the game: the sign-in screen offers the way back in.
                ShowSignInTrouble(TextKeys.SignInTroubleSignedOut, null);
            }
        }
        SettingsManager.instance.UpdateLoginButtons();
    }

    /// <summary>Someone is signed in: load their profile, then the settings, then enter the game.</summary>
    public void OnLoggedIn()
    {
        try
        {
            Scene.Log.Info("****** On logged in");
            Screens.ScreenStack.instance.Open(loginScreen);
            nameSelection.SetActive(false);
            UpdateLoadingBar("LoggedIn");
            LoadYourUser();
            Scene.Log.Info("****** On logged in2");
        }
        catch (Exception ex)
        {
            Scene.Log.Error("**** ERROR " + ex);
            ShowSignInTrouble(TextKeys.SignInTroubleError, ex.Message);
        }
        SettingsManager.instance.UpdateLoginButtons();
    }

    /// <summary>A platform account could not be used: fall back to a guest.</summary>
    public void OnLoginFailed(string loginMethod)
    {
        Scene.Log.Info("***** On log-in failed with method: " + loginMethod);
        loading.SetActive(false);
        LoginWithMethod(GuestMethod);
        SettingsManager.instance.UpdateLoginButtons();
        Scene.Log.Info("***** On log-in failed2");
    }

    /// <summary>Signs out of the game services and then of the authentication service.</summary>
    public void SignOutUser()
    {
        androidSignIn.SignOut();
        mAuth.SignOut();
    }

    /// <summary>Moves the sign-in screen's bar to the stage's share of the way.</summary>
    public void UpdateLoadingBar(string state)
    {
        var random = Scene.Random;
        var fraction = state switch
        {
            "LoggedIn" => random.Range(0.25f, 0.3f),
            "Loaded" => random.Range(0.5f, 0.55f),
            "Settings" => random.Range(0.75f, 0.8f),
            "Finish" => 1f,
            _ => 0f,
        };
        var s = loadingBar.LocalScale;
        loadingBar.LocalScale = new System.Numerics.Vector3(fraction, s.Y, s.Z);
        loadingPercentageText.Content = MathUtil.RoundToInt(fraction * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The closing routine of sign-in: the last stages of the bar, the game's login, the screen closing.</summary>
    public IEnumerator EnterFromLoginScreen()
    {
        StopWatchingSignIn();
        signInTrouble.SetActive(false);
        UpdateLoadingBar("Settings");
        yield return EnterSettle;
        UpdateLoadingBar("Finish");
        // A scene with the profile but no run controller (a tool, a test of the profile alone) just closes the screen.
        if (GameManager.TryGet(out var game))
        {
            game.OnLogin();
        }
        enteredOnce = true;
        loginScreenAnim.SetInteger(Animator.StateParameter, 1);
        yield return EnterClose;
        Screens.ScreenStack.instance.Close(loginScreen);
    }

    /// <summary>Whether the signed-in user carries the provider of the given game-services account.</summary>
    public bool IsAuthenticatedWithProvider(string checkingProvider)
    {
        if (SignedInUser is not { } user)
        {
            return false;
        }
        var joined = JoinedProviders(user);
        return checkingProvider switch
        {
            AndroidAccount => joined.Contains(androidSignIn.ProviderId, StringComparison.Ordinal),
            IosAccount => joined.Contains(iosSignIn.ProviderId, StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>"None" with nobody signed in, else "--" and the user's provider ids run together.</summary>
    public string GetProviderId() => SignedInUser is { } user ? "--" + JoinedProviders(user) : "None";

    /// <summary>Shows who is signed in, for support.</summary>
    public void CheckInfo() => GameManager.instance.ShowPopUpMessage(CurrentUid() + " " + GetProviderId());

    public bool IsYourId(string entryId) => entryId == CurrentUid();

    private static string JoinedProviders(AuthUser user) => string.Concat(user.ProviderIds).ToLowerInvariant();
}
