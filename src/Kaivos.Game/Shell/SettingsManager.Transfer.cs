using System.Globalization;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// Moving the account to another device: this device's one-time code, and a code from another device.
public sealed partial class SettingsManager
{
    /// <summary>The letters and digits of a transfer code, without its dashes and spaces.</summary>
    public const int TransferCodeLength = 12;

    /// <summary>The buttons and the field; hidden where accounts stay on the device.</summary>
    [SceneRef] public SceneObject transferControls;
    [SceneRef] public Text transferCodeText;
    [SceneRef] public Text transferStatusText;
    [SceneRef] public TextField transferCodeInput;

    private bool transferBusy;
    private string? shownCode;
    private DateTimeOffset shownCodeExpires;
    private int shownMinutes = -1;

    /// <summary>
    /// A code as typed, in the form the server takes (upper case, no dashes or spaces), or null when it cannot be
    /// one: twelve letters and digits.
    /// </summary>
    public static string? NormaliseTransferCode(string typed)
    {
        var code = new System.Text.StringBuilder(TransferCodeLength);
        foreach (var c in typed)
        {
            if (c is '-' or ' ')
            {
                continue;
            }
            if (!char.IsAsciiLetterOrDigit(c) || code.Length == TransferCodeLength)
            {
                return null;
            }
            code.Append(char.ToUpperInvariant(c));
        }
        return code.Length == TransferCodeLength ? code.ToString() : null;
    }

    /// <summary>The button "Show my code": asks the server for a one-time code for this device's account.</summary>
    public void ShowTransferCode()
    {
        var auth = CloudManager.instance.mAuth;
        if (transferBusy || !auth.MovesAccounts)
        {
            ShowTransferState();
            return;
        }
        transferBusy = true;
        StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferAsking);
        auth.CreateTransferCode(result =>
        {
            transferBusy = false;
            if (result is { Outcome: TransferOutcome.Succeeded, Code: { } code, Expires: { } expires })
            {
                shownCode = code;
                shownCodeExpires = expires;
                shownMinutes = -1;
                transferCodeText.Content = code;
                UpdateTransferCode();
                return;
            }
            ShowTransferFailure(result);
        });
    }

    /// <summary>The button "Use code": signs this device in to the account the typed code was made for.</summary>
    public void ClaimTransferCode()
    {
        var cloud = CloudManager.instance;
        if (transferBusy || !cloud.mAuth.MovesAccounts)
        {
            ShowTransferState();
            return;
        }
        if (NormaliseTransferCode(transferCodeInput.Value) is not { } code)
        {
            StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferMalformed);
            return;
        }
        transferBusy = true;
        StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferClaiming);
        // What this account still had to save goes to it first; the other account's profile then loads in its place.
        cloud.BeginAccountSwitch();
        cloud.mAuth.ClaimTransferCode(code, result =>
        {
            transferBusy = false;
            if (result.Outcome == TransferOutcome.Succeeded)
            {
                Scene.Log.Info($"This device now plays account {result.User?.UserId}, moved here with a transfer code");
                transferCodeInput.Value = "";
                ForgetShownCode();
                StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferReplaces);
                CloseSettingsScreen();
                // The competition panel shows the other account's best and place as the menu opens again.
                cloud.ResetLeaderboardFetchCooldown();
                GameManager.instance.ShowPopUpMessage(Text(TextKeys.TransferClaimed));
                return;
            }
            cloud.CancelAccountSwitch();
            ShowTransferFailure(result);
        });
    }

    /// <summary>What the transfer part of the screen says when nothing is under way.</summary>
    private void ShowTransferState()
    {
        var moves = CloudManager.TryGet(out var cloud) && cloud.mAuth.MovesAccounts;
        transferControls.SetActive(moves);
        if (!moves)
        {
            ForgetShownCode();
            StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferNeedsServer);
        }
        else if (!transferBusy && shownCode is null)
        {
            StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferReplaces);
        }
    }

    private void ShowTransferFailure(TransferCodeResult result)
    {
        switch (result.Outcome)
        {
            case TransferOutcome.NeedsServer:
                StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferNeedsServer);
                break;
            case TransferOutcome.Unreachable:
                StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferUnreachable);
                break;
            case TransferOutcome.CodeUsedOrExpired:
                StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferUsedOrExpired);
                break;
            default:
                StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferFailed, result.Error ?? "");
                break;
        }
    }

    private void ForgetShownCode()
    {
        shownCode = null;
        shownMinutes = -1;
        transferCodeText.Content = "";
    }

    // Counts the shown code's minutes down, and says so once it has run out.
    // PERF: a new text only when the whole minutes left change.
    private void UpdateTransferCode()
    {
        if (shownCode is null)
        {
            return;
        }
        var left = shownCodeExpires - new DateTimeOffset(Scene.Clock.UtcNow, TimeSpan.Zero);
        var minutes = left <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(left.TotalMinutes);
        if (minutes == shownMinutes)
        {
            return;
        }
        shownMinutes = minutes;
        if (minutes == 0)
        {
            // A code past its time is no use to anybody: it goes, and the player is told to make a new one.
            transferCodeText.Content = "";
            shownCode = null;
            StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferCodeExpired);
            return;
        }
        StaticTextTranslator.Bind(transferStatusText, TextKeys.TransferCodeInfo, minutes.ToString(CultureInfo.InvariantCulture));
    }
}
