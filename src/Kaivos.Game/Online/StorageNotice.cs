using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

/// <summary>
/// Tells the player, once per trouble, when a save or settings file cannot be used or written: what is
/// wrong, where the file is, and what that means for this session. A file found damaged or not ours is kept
/// as it was; a save that failed is kept in the game and tried again. Nobody is surprised by lost progress.
/// It also tells, once, what was repaired in a loaded profile, and that the account moved to another device
/// (where what was played here is kept, and a way on as a new guest).
/// </summary>
public sealed class StorageNotice : Behaviour
{
    [SceneRef] public SceneObject panel;
    [SceneRef] public Text heading;
    [SceneRef] public Text message;

    /// <summary>The notice's OK, centred, or beside <see cref="newGuestButton"/> when that shows.</summary>
    [SceneRef] public UiRect okButton;

    /// <summary>Shown on the notice of an account that moved to another device: plays on as a new guest.</summary>
    [SceneRef] public SceneObject newGuestButton;

    public ILocalSettings? localSettings;
    private string? toldMoved;
    private MovedAccount? showingMoved;
    private int showingMovedLanguage;
    private readonly HashSet<(string Path, StorageTrouble Kind)> told = [];
    private (StorageProblem Problem, StorageEffect Effect, int Language)? showing;
    private (IReadOnlyList<ProfileRepairEntry> Repairs, int Language)? showingRepairs;
    private bool heldLeaving;

    protected override void Update()
    {
        if (panel is { ActiveSelf: true })
        {
            // One notice at a time; the next waits until this one is dismissed. It follows a change of language.
            if (showing is { } s && s.Language != SettingsManager.instance.selectedLanguage)
            {
                Render(s.Problem, s.Effect);
            }
            if (showingRepairs is { } r && r.Language != SettingsManager.instance.selectedLanguage)
            {
                RenderRepairs(r.Repairs);
            }
            if (showingMoved is { } m && showingMovedLanguage != SettingsManager.instance.selectedLanguage)
            {
                RenderMoved(m);
            }
            return;
        }
        // Trouble is found when a file is first opened or written, which may happen on a background thread a little later.
        var cloud = CloudManager.instance;
        if (Untold(cloud.SaveProblem(), StorageEffect.ProgressNotSaved)
            || Untold(cloud.SaveFailure(), StorageEffect.ProgressRetried)
            || Untold(localSettings?.Problem, StorageEffect.SettingsNotSaved))
        {
            ScreenStack.instance.Open(panel);
        }
        else if (cloud.UntoldRepairs() is { Count: > 0 } repairs)
        {
            cloud.RepairsTold();
            Scene.Log.Warning($"Profile repair notice shown: {ProfileRepairTexts.Describe(repairs, 0).Replace('\n', ' ')}");
            RenderRepairs(repairs);
            ScreenStack.instance.Open(panel);
        }
        // Told between runs: its way on starts a new player, which a run in play must not be cut by.
        else if (cloud?.AccountMoved() is { KeptIn.Length: > 0 } moved && toldMoved != moved.UserId && !Run.GameManager.gameOn)
        {
            toldMoved = moved.UserId;
            RenderMoved(moved);
            Scene.Log.Warning($"Moved account notice shown: {message.Content.Replace('\n', ' ')}");
            ScreenStack.instance.Open(panel);
        }
    }

    /// <summary>The moved-account notice's second button: the notice closes and the game starts over as a new guest.</summary>
    public void PlayAsNewGuest()
    {
        Dismiss();
        CloudManager.instance.PlayAsNewGuest();
    }

    private void RenderMoved(MovedAccount moved)
    {
        var language = SettingsManager.instance.selectedLanguage;
        ShowNewGuest(true);
        showing = null;
        showingRepairs = null;
        showingMoved = moved;
        showingMovedLanguage = language;
        var texts = SettingsManager.instance.texts;
        heading.Content = texts?.Get(TextKeys.AccountMovedHeading, language) ?? "";
        message.Content = (texts?.Get(TextKeys.AccountMoved, language) ?? "").Replace("{path}", moved.KeptIn, StringComparison.Ordinal)
            .Replace("{uid}", moved.UserId, StringComparison.Ordinal);
    }

    private void ShowNewGuest(bool show)
    {
        newGuestButton.SetActive(show);
        okButton.AnchoredPosition = new System.Numerics.Vector2(show ? OkBesideX : 0f, okButton.AnchoredPosition.Y);
    }

    /// <summary>Where OK stands when the new-guest button stands beside it.</summary>
    public const float OkBesideX = -250f;

    private void RenderRepairs(IReadOnlyList<ProfileRepairEntry> repairs)
    {
        var language = SettingsManager.instance.selectedLanguage;
        ShowNewGuest(false);
        showing = null;
        showingMoved = null;
        showingRepairs = (repairs, language);
        heading.Content = SettingsManager.instance.texts?.Get(TextKeys.ProfileRepairedHeading, language) ?? "";
        message.Content = ProfileRepairTexts.Describe(repairs, language);
    }

    public void Dismiss() => ScreenStack.instance.Close(panel);

    /// <summary>
    /// When the player closes the game while progress is still unsaved: the first close is held and the notice
    /// says so (and saving is tried once more at once); true when the close is held. A second close goes through.
    /// </summary>
    public bool HoldLeaving()
    {
        var cloud = CloudManager.instance;
        if (heldLeaving || cloud.SaveFailure() is not { } failure)
        {
            return false;
        }
        heldLeaving = true;
        Scene.Log.Warning($"Closing held once: progress is not saved yet ({failure})");
        cloud.SaveNow();
        Render(failure, StorageEffect.UnsavedOnLeaving);
        ScreenStack.instance.Open(panel);
        return true;
    }

    private bool Untold(StorageProblem? problem, StorageEffect effect)
    {
        if (problem is null || !told.Add((problem.Path, problem.Kind)))
        {
            return false;
        }
        Scene.Log.Warning($"Storage notice shown: {StorageTexts.Describe(problem, effect, 0)}");
        Render(problem, effect);
        return true;
    }

    private void Render(StorageProblem problem, StorageEffect effect)
    {
        var language = SettingsManager.instance.selectedLanguage;
        ShowNewGuest(false);
        showingRepairs = null;
        showingMoved = null;
        showing = (problem, effect, language);
        heading.Content = StorageTexts.Heading(effect, language);
        message.Content = StorageTexts.Describe(problem, effect, language);
    }
}

/// <summary>What a storage trouble means for the session.</summary>
public enum StorageEffect
{
    /// <summary>The save or account file is left alone: nothing of this session is saved.</summary>
    ProgressNotSaved,

    /// <summary>A save failed: the progress stays in the game and saving is tried again.</summary>
    ProgressRetried,

    /// <summary>The settings file is left alone: settings live in memory only.</summary>
    SettingsNotSaved,

    /// <summary>The player is closing the game while a save keeps failing.</summary>
    UnsavedOnLeaving,
}

/// <summary>The player's words for each kind of storage trouble, from the text table, with the file and the reason filled in.</summary>
public static class StorageTexts
{
    public static string Heading(StorageEffect effect, int language) => Get(effect switch
    {
        StorageEffect.ProgressRetried => TextKeys.StorageHeadingRetry,
        StorageEffect.UnsavedOnLeaving => TextKeys.StorageHeadingLeaving,
        _ => TextKeys.StorageHeading,
    }, language);

    public static string Describe(StorageProblem p, StorageEffect effect, int language)
    {
        var what = p.Kind switch
        {
            StorageTrouble.Damaged => TextKeys.StorageDamaged,
            StorageTrouble.NotOurs => TextKeys.StorageNotOurs,
            StorageTrouble.NoPermission => TextKeys.StorageNoPermission,
            StorageTrouble.DiskFull => TextKeys.StorageDiskFull,
            StorageTrouble.InUse => TextKeys.StorageInUse,
            StorageTrouble.NotAFile => TextKeys.StorageNotAFile,
            _ => TextKeys.StorageIoError,
        };
        var consequence = effect switch
        {
            StorageEffect.ProgressNotSaved => TextKeys.StorageProgressNotSaved,
            StorageEffect.ProgressRetried => TextKeys.StorageProgressRetried,
            StorageEffect.UnsavedOnLeaving => TextKeys.StorageUnsavedOnLeaving,
            _ => TextKeys.StorageSettingsNotSaved,
        };
        var filled = Get(what, language).Replace("{path}", p.Path, StringComparison.Ordinal).Replace("{reason}", p.Reason, StringComparison.Ordinal);
        return filled + " " + Get(consequence, language);
    }

    private static string Get(TextKey key, int language) => SettingsManager.instance.texts?.Get(key, language) ?? key.Name ?? "";
}
