using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Sign-in against the game server: the device's guest account, made by the server on the first sign-in and
/// kept by <see cref="ServerConnection"/>. A device that has its account signs in offline too, so the game
/// plays on with the local copy. Signing out keeps the account, so the next guest sign-in returns to the same
/// profile. A transfer code made on another device signs in to that device's account. There are no platform
/// accounts on the desktop: signing in with one, or linking any credential, fails.
/// </summary>
public sealed class RemoteAuthService : IAuthService
{
    public const string GuestName = "Guest";

    private readonly ServerConnection server;
    private readonly MainThreadDispatcher dispatcher;
    private readonly EngineLog log;
    private EventHandler? stateChanged;
    private MovedAccount? moved;

    public RemoteAuthService(ServerConnection server, MainThreadDispatcher dispatcher, EngineLog log)
    {
        this.server = server;
        this.dispatcher = dispatcher;
        this.log = log;
        if (server.SignedIn && server.Uid is { } uid)
        {
            CurrentUser = Guest(uid);
        }
    }

    public AuthUser? CurrentUser { get; private set; }

    public event EventHandler StateChanged
    {
        add
        {
            stateChanged += value;
            dispatcher.Post(() => value(this, EventArgs.Empty));
        }
        remove => stateChanged -= value;
    }

    public void SignInAnonymously(Action<AuthResult> completion)
    {
        if (CurrentUser is { IsAnonymous: true } current)
        {
            dispatcher.Post(() => completion(AuthResult.Success(current)));
            return;
        }
        Task.Run(async () =>
        {
            try
            {
                var user = Guest(await server.SignInAsync());
                dispatcher.Post(() =>
                {
                    CurrentUser = user;
                    completion(AuthResult.Success(user));
                    stateChanged?.Invoke(this, EventArgs.Empty);
                });
            }
            catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException)
            {
                log.Error($"Guest sign-in on {server.Server} failed: {e.Message}");
                dispatcher.Post(() => completion(AuthResult.Failure(e.Message)));
            }
        });
    }

    /// <summary>The provider id of a transfer code from another device (<see cref="ServerConnection.CreateTransferCodeAsync"/>).</summary>
    public const string TransferCodeProvider = "transfer-code";

    /// <summary>With a transfer code, signs in to the account it was made for; platform accounts cannot be used on the desktop.</summary>
    public void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion)
    {
        if (credential.ProviderId != TransferCodeProvider)
        {
            dispatcher.Post(() => completion(AuthResult.Failure($"{credential.ProviderId} accounts cannot be used on the desktop")));
            return;
        }
        Task.Run(async () =>
        {
            try
            {
                var user = Guest(await server.ClaimTransferCodeAsync(credential.Token));
                dispatcher.Post(() =>
                {
                    CurrentUser = user;
                    completion(AuthResult.Success(user));
                    stateChanged?.Invoke(this, EventArgs.Empty);
                });
            }
            catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException)
            {
                log.Error($"Transfer code sign-in on {server.Server} failed: {e.Message}");
                dispatcher.Post(() => completion(AuthResult.Failure(e.Message)));
            }
        });
    }

    public bool MovesAccounts => true;

    public void CreateTransferCode(Action<TransferCodeResult> completion)
    {
        if (CurrentUser is null)
        {
            dispatcher.Post(() => completion(new TransferCodeResult(TransferOutcome.Failed, Error: "nobody is signed in")));
            return;
        }
        Task.Run(async () =>
        {
            TransferCodeResult result;
            try
            {
                var (code, expires) = await server.CreateTransferCodeUntilAsync();
                log.Info($"Made a transfer code for account {server.Uid}, good until {expires:u}");
                result = new TransferCodeResult(TransferOutcome.Succeeded, code, expires);
            }
            catch (ServerUnreachableException e)
            {
                log.Warning($"No transfer code: {e.Message}");
                result = new TransferCodeResult(TransferOutcome.Unreachable, Error: e.Message);
            }
            catch (ServerRefusedException e)
            {
                log.Error($"No transfer code: {e.Message}");
                result = new TransferCodeResult(TransferOutcome.Failed, Error: e.Message);
            }
            dispatcher.Post(() => completion(result));
        });
    }

    public void ClaimTransferCode(string code, Action<TransferCodeResult> completion)
    {
        Task.Run(async () =>
        {
            try
            {
                var user = Guest(await server.ClaimTransferCodeAsync(code));
                dispatcher.Post(() =>
                {
                    CurrentUser = user;
                    completion(new TransferCodeResult(TransferOutcome.Succeeded, User: user));
                    stateChanged?.Invoke(this, EventArgs.Empty);
                });
            }
            catch (ServerUnreachableException e)
            {
                log.Warning($"Transfer code not claimed: {e.Message}");
                dispatcher.Post(() => completion(new TransferCodeResult(TransferOutcome.Unreachable, Error: e.Message)));
            }
            catch (ServerRefusedException e)
            {
                // The server answers one way for a code it does not know, one already used and one run out, so a
                // guess learns nothing; the code itself is not logged, since it is as good as the account's key.
                var outcome = e.Status == System.Net.HttpStatusCode.Unauthorized ? TransferOutcome.CodeUsedOrExpired : TransferOutcome.Failed;
                log.Warning($"Transfer code not claimed: {e.Message}");
                dispatcher.Post(() => completion(new TransferCodeResult(outcome, Error: e.Message)));
            }
        });
    }

    /// <summary>Trouble with the file that keeps this device's account.</summary>
    public StorageProblem? Problem => server.Problem;

    public MovedAccount? Moved
    {
        get
        {
            if (server.MovedUid is not { } uid)
            {
                return null;
            }
            var keptIn = server.MovedProgressFile ?? "";
            // PERF: asked every frame while the account is away; a new answer only when it changes.
            if (moved is not { } known || known.UserId != uid || known.KeptIn != keptIn)
            {
                moved = new MovedAccount(uid, keptIn);
            }
            return moved;
        }
    }

    /// <summary>Forgets the account that moved away and makes a new guest account on the server for this device.</summary>
    public void StartNewGuest(Action<AuthResult> completion)
    {
        CurrentUser = null;
        Task.Run(() =>
        {
            server.ForgetMovedAccount();
            dispatcher.Post(() => SignInAnonymously(completion));
        });
    }

    public void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion) =>
        dispatcher.Post(() => completion(AuthResult.Failure($"{credential.ProviderId} accounts cannot be linked on the desktop")));

    public void SignOut()
    {
        if (CurrentUser is null)
        {
            return;
        }
        CurrentUser = null;
        server.SignOut();
        dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));
    }

    private static AuthUser Guest(string id) => new(id, true, [], GuestName);
}
