using System.Security.Cryptography;
using System.Text.Json;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The desktop's authentication: one local guest account per data folder, made on the first guest sign-in
/// with a random id from the system's cryptographic source and kept in a small JSON file between launches.
/// Signing out keeps the id, so the next guest sign-in returns to the same profile rather than starting
/// over. There are no platform accounts here: signing in or linking with a credential fails.
/// </summary>
public sealed class LocalGuestAuthService : IAuthService
{
    public const string FileName = "account.json";
    public const string GuestName = "Guest";

    /// <summary>An id and a flag fit in well under a hundred bytes.</summary>
    public const int MaxBytes = 16 * 1024;

    private readonly MainThreadDispatcher dispatcher;
    private readonly EngineLog log;
    private string? guestId;
    private EventHandler? stateChanged;

    public LocalGuestAuthService(string path, MainThreadDispatcher dispatcher, EngineLog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.dispatcher = dispatcher;
        this.log = log;
        Load();
    }

    public string Path { get; }

    public AuthUser? CurrentUser { get; private set; }

    public StorageProblem? Problem { get; private set; }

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
        var id = guestId ?? NewId();
        if (Problem is null)
        {
            try
            {
                Save(id, signedIn: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var error = $"the guest account could not be saved to {Path}: {e.Message}";
                dispatcher.Post(() => completion(AuthResult.Failure(error)));
                return;
            }
        }
        else
        {
            // The account file is damaged and kept for a look: this session plays as a guest that is not remembered.
            log.Warning($"Guest account for this session only; {Problem}");
        }
        guestId = id;
        var user = Guest(id);
        CurrentUser = user;
        dispatcher.Post(() => completion(AuthResult.Success(user)));
        RaiseStateChanged();
    }

    public void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion) =>
        dispatcher.Post(() => completion(AuthResult.Failure($"{credential.ProviderId} accounts cannot be used on the desktop")));

    public void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion) =>
        dispatcher.Post(() => completion(AuthResult.Failure($"{credential.ProviderId} accounts cannot be linked on the desktop")));

    public void SignOut()
    {
        if (CurrentUser is null)
        {
            return;
        }
        CurrentUser = null;
        if (Problem is null && guestId is not null)
        {
            try
            {
                Save(guestId, signedIn: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Sign-out could not be saved to {Path}: {e.Message}");
            }
        }
        RaiseStateChanged();
    }

    private static AuthUser Guest(string id) => new(id, true, [], GuestName);

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private void RaiseStateChanged() => dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));

    private void Load()
    {
        using var doc = SmallFile.ReadJson(Path, MaxBytes, out var unreadable);
        if (doc is null)
        {
            if (unreadable is not null)
            {
                Unusable(unreadable);
            }
            return;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("userId", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())
            || !root.TryGetProperty("signedIn", out var signedIn) || signedIn.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Unusable(new StorageProblem(Path, StorageTrouble.Damaged, "it does not hold a user id and a signed-in flag"));
            return;
        }
        guestId = id.GetString()!;
        if (signedIn.GetBoolean())
        {
            CurrentUser = Guest(guestId);
        }
    }

    private void Unusable(StorageProblem problem)
    {
        Problem = problem;
        log.Error($"Account file unusable, kept as it is: {Problem}");
    }

    private void Save(string id, bool signedIn)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["userId"] = id, ["signedIn"] = signedIn });
        AtomicFile.Write(Path, bytes);
    }
}
