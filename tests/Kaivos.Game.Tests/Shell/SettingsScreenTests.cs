/*
 * Checks SettingsManager inside a whole game built by GameHarness: language, music and sound, the
 * rating request, web links, the notch, typed commands and moving an account between devices. The
 * tests call the manager's methods directly, then read the result back from the scene's texts and
 * toggles, from the device settings in LocalSettings, and from what the harness recorded of log
 * lines, opened addresses and sign-in calls. The managers are reached through static instances, so
 * the harness has to be built before they are touched. Where a result arrives later, the test
 * steps the game with Frame, Seconds or Until before it asserts.
 */
using Kaivos.Desktop.Services;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Shell;

public class SettingsScreenTests
{
    /// <summary>
    /// Builds a game whose device settings hold nothing but, if given, a language index. Because
    /// the fresh store replaces the one in the services record, h.Services.LocalSettings later
    /// reads the same store the game wrote to.
    /// </summary>
    private static GameHarness FirstStart(string systemLanguage, int? storedLanguage = null) =>
        new(adjust: s =>
        {
            var fresh = new MemoryLocalSettings();
            // With null the key stays absent, which is not the same as storing 0: an absent key
            // lets the system language decide, while a stored number is a choice already made.
            if (storedLanguage is { } stored)
            {
                fresh.SetInt(SettingsManager.LanguageKey, stored);
            }
            return s with { LocalSettings = fresh, SystemLanguage = systemLanguage };
        });

    private static string PopUp() => GameManager.instance.popUpMessageText.Content;

    /// <summary>
    /// Index 0 is English and 1 is Finnish. A system language that is neither, such as "sv", falls
    /// back to English. In the last row the system says "en" but the stored 5 wins and is brought
    /// down to 1, so the game speaks Finnish.
    /// </summary>
    [Theory]
    [InlineData("fi", null, 1, "PELAA", "Asetukset")]
    [InlineData("en", null, 0, "PLAY", "Settings")]
    [InlineData("sv", null, 0, "PLAY", "Settings")]
    [InlineData("en", 5, 1, "PELAA", "Asetukset")] // a stored index past the last language is corrected
    public void The_game_speaks_the_language_of_a_first_start_or_the_corrected_stored_one(string system, int? stored, int expected,
        string play, string heading)
    {
        using var h = FirstStart(system, stored);
        var settings = SettingsManager.instance;

        Assert.Equal(expected, settings.selectedLanguage);
        // The corrected index is also written back, so a stored 5 reads as 1 from then on.
        Assert.Equal(expected, h.Services.LocalSettings.GetInt(SettingsManager.LanguageKey));
        // These lookups go by object name and path, so renaming an object in the menu or settings
        // scene breaks them even when the texts are right.
        Assert.Equal(play, GameManager.instance.mainmenuUi.Find("Sections/Row/Home Section/Content/Play Button")!.GetComponentInChildren<Engine.UI.Text>()!.Content);
        Assert.Equal(heading, settings.settingsScreen.Find("Panel")!.Find("Heading")!.GetRequiredComponent<Engine.UI.Text>().Content);
    }

    [Fact]
    public void Switching_the_language_rewrites_every_registered_text_in_the_same_frame_and_is_kept()
    {
        using var h = new GameHarness();
        var settings = SettingsManager.instance;
        settings.OpenSettingsScreen();

        // No frame is stepped between this call and the checks below, so the rewrite has to happen
        // inside the call itself.
        settings.SelectFinnish();

        Assert.Equal(1, h.Services.LocalSettings.GetInt(SettingsManager.LanguageKey));
        Assert.True(settings.finnishToggle.IsOn);
        Assert.False(settings.englishToggle.IsOn);
        Assert.Same(settings.languageSpriteFinnish, settings.menuLanguageImage.Sprite);
        var texts = settings.texts!;
        // Compares each registered text with the table's Finnish entry for its key. A text with an
        // argument has {0} filled in first, as the screen would show it, and the message names the
        // object that lagged behind.
        foreach (var translator in settings.staticTexts)
        {
            var text = translator.GetComponent<Engine.UI.Text>()!;
            var wanted = texts.Get(translator.key, 1);
            if (translator.argument is { } arg)
            {
                wanted = wanted.Replace("{0}", arg, StringComparison.Ordinal);
            }
            Assert.True(wanted == text.Content, $"'{translator.SceneObject.Name}' still reads '{text.Content}', not '{wanted}'");
        }
        // The redeem field's text is checked on its own, through the field's Display, in both
        // languages.
        Assert.Equal("Lunasta koodi", settings.redeemInput.Display!.Content);

        // There are two languages, so stepping on from index 1 wraps round to 0.
        settings.SelectNextLanguage();
        Assert.Equal(0, settings.selectedLanguage);
        Assert.Equal("Redeem a code", settings.redeemInput.Display!.Content);
    }

    [Fact]
    public void Music_and_sound_switch_off_and_back_on_with_the_menu_button_dimmed_while_the_music_is_off()
    {
        using var h = new GameHarness();
        var settings = SettingsManager.instance;
        var audio = AudioManager.instance;
        var local = h.Services.LocalSettings;

        // The switch flips the current state, so this relies on the harness starting with music
        // on: the first call stores 0 and the second stores 1.
        settings.MusicOnOff();
        Assert.Equal(0, local.GetInt(SettingsManager.MusicOnKey));
        Assert.False(settings.musicToggle.IsOn);
        // Opacity is compared to three decimals, since the colour channel is a float.
        Assert.Equal(SettingsManager.MusicOffOpacity, settings.menuMusicImage.Colour.A, 3);
        // Music is silenced by deactivating its source object, whereas sound below is silenced
        // through the master volume. The two switches therefore act on different things and are
        // checked in different places.
        Assert.False(audio.musicSourceSurface.SceneObject.ActiveSelf, "the music stops");
        settings.MusicOnOff();
        Assert.Equal(1, local.GetInt(SettingsManager.MusicOnKey));
        Assert.Equal(1f, settings.menuMusicImage.Colour.A, 3);
        Assert.True(audio.musicSourceSurface.SceneObject.ActiveSelf);

        settings.AudioOnOff();
        Assert.Equal(0, local.GetInt(SettingsManager.AudioOnKey));
        Assert.Equal(0f, h.Audio.MasterVolume);
        Assert.False(settings.audioToggle.IsOn);
        settings.AudioOnOff();
        Assert.Equal(1f, h.Audio.MasterVolume);
        Assert.True(settings.audioToggle.IsOn);
    }

    /// <summary>
    /// The bound is strict: a best depth of exactly 75 does not ask, 76 does.
    /// </summary>
    [Theory]
    [InlineData(75, false)]
    [InlineData(76, true)]
    public void Back_from_a_run_the_rating_request_shows_only_past_a_best_depth_of_75(long best, bool asked)
    {
        // The best depth comes from the profile's hiscore, so the run itself can be given up as
        // soon as it has begun.
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = best });
        var game = GameManager.instance;
        game.StartGame(0, false);
        // Starting, ending and leaving a run each take some frames, so every step waits for its
        // own flag before the next call is made.
        h.Until(() => GameManager.gameOn);
        game.AbandonGame();
        h.Until(() => game.gameOver);
        game.LeaveGame();
        h.Until(() => !game.leavingGame);

        Assert.Equal(asked, ScreenStack.instance.IsOpen(SettingsManager.instance.ratingScreen));
    }

    [Fact]
    public void The_rating_request_never_comes_back_once_closed_or_answered()
    {
        using var h = new GameHarness();
        var settings = SettingsManager.instance;
        // The store address is read from the "Links" map in the cloud settings. Without it
        // RateGame would have no address to open.
        CloudManager.instance.settings["Links"] = new Dictionary<string, object?> { ["AndroidStore"] = "https://example.com/store" };

        settings.OpenRateGameScreen();
        Assert.True(settings.ratingScreen.ActiveSelf);
        Assert.Equal("rating the game on Google Play would help us a lot!", settings.ratingScreenPlatformText.Content);
        // Closing with Back counts as an answer: it stores 1 under RatedGameKey, and that mark is
        // what keeps the next call from opening the screen.
        ScreenStack.instance.Back();
        Assert.False(settings.ratingScreen.ActiveSelf);
        Assert.Equal(1, h.Services.LocalSettings.GetInt(SettingsManager.RatedGameKey));
        settings.OpenRateGameScreen();
        Assert.False(settings.ratingScreen.ActiveSelf, "closed once, never again");

        // Clearing the device settings removes the mark, so the request can open again and the
        // second way of ending it, rating, can be tried in the same game.
        h.Services.LocalSettings.DeleteAll();
        settings.OpenRateGameScreen();
        settings.RateGame();
        // The list must hold exactly this one address, so opening the page twice would fail as
        // well.
        Assert.Equal(["https://example.com/store"], h.WebOpener.Opened);
        Assert.False(settings.ratingScreen.ActiveSelf);
        settings.OpenRateGameScreen();
        Assert.False(settings.ratingScreen.ActiveSelf, "rated once, never again");
    }

    /// <summary>
    /// The harness starts with no "Links" map. The store page and terms then have nothing to open
    /// and show the pop-up, while privacy falls back to privacyAddress, which the manager holds
    /// itself.
    /// </summary>
    [Fact]
    public void Without_links_the_store_page_and_terms_cannot_load_while_privacy_opens_the_built_in_address()
    {
        using var h = new GameHarness();
        var settings = SettingsManager.instance;

        settings.OpenStorePage();
        Assert.Equal("Unable to load page", PopUp());
        settings.OpenTermsOfUse();
        Assert.Equal("Unable to load page", PopUp());
        // Checked before privacy is opened, so the single address found afterwards can only have
        // come from OpenPrivacy.
        Assert.Empty(h.WebOpener.Opened);
        settings.OpenPrivacy();
        Assert.Equal([settings.privacyAddress], h.WebOpener.Opened);
    }

    /// <summary>
    /// Two rows carry a scheme other than http or https, and the third has no scheme and looks like
    /// a command-line option.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void A_link_from_the_network_that_is_not_a_web_address_is_refused_logged_and_shown_as_not_loading(string link)
    {
        // This test uses the real XdgWebOpener, because the check on the address and its warning
        // are part of it. It is given /bin/touch as its program, so no browser is started by the
        // test.
        using var h = new GameHarness(adjust: s => s with { WebOpener = new XdgWebOpener(s.Log, "/bin/touch") });
        CloudManager.instance.settings["Links"] = new Dictionary<string, object?> { ["AndroidTos"] = link, ["Privacy"] = link };

        SettingsManager.instance.OpenTermsOfUse();

        Assert.Equal("Unable to load page", PopUp());
        Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not an http or https address", StringComparison.Ordinal));
        SettingsManager.instance.OpenPrivacy();
        Assert.Equal("Unable to load page", PopUp());
    }

    /// <summary>
    /// The inset is the gap between the screen's top and the safe area's top, limited to 70: 1920 -
    /// 1880 gives 40, and 1920 - 1820 gives 100, which is cut to 70.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1920f, 0f)]
    [InlineData(1920f, 1880f, 40f)]
    [InlineData(1920f, 1820f, 70f)] // a safe area ending 100 pixels below the top gives way by 70 only
    public void The_notch_inset_is_capped_at_70(float height, float safeTop, float inset) =>
        Assert.Equal(inset, SettingsManager.NotchInset(height, safeTop));

    [Fact]
    public void Under_a_notch_the_settings_panel_is_shortened_and_its_heading_moved_down_once()
    {
        // The safe area is set before the scene is built, because the panel is expected to be
        // shortened already when the harness returns, with no frame stepped.
        using var h = new GameHarness(beforeBuild: h => h.Input.SafeArea = new RectF(0f, 0f, 1080f, 1820f));
        var settings = SettingsManager.instance;
        var heading = settings.menuToResize.SceneObject.Find("Heading")!.GetRequiredComponent<Engine.UI.UiRect>();

        // The panel is 1780 high without a notch. A safe area ending at 1820 reaches the full
        // inset of 70, which leaves 1710.
        Assert.Equal(1780f - 70f, settings.menuToResize.SizeDelta.Y, 2);
        settings.OpenSettingsScreen();
        h.Frame();
        Assert.Equal(-30f - 70f, heading.AnchoredPosition.Y, 2);
        // Opening the screen a second time must not add the inset again: the heading stays at -100
        // and does not go on to -170.
        settings.CloseSettingsScreen();
        settings.OpenSettingsScreen();
        Assert.Equal(-30f - 70f, heading.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Enters a command as a player would: fill the field, redeem it, then step one frame so that
    /// what shows on the next frame can be read by the caller.
    /// </summary>
    private static void Type(GameHarness h, string command)
    {
        var settings = SettingsManager.instance;
        settings.redeemInput.Value = command;
        settings.RedeemCode();
        h.Frame();
    }

    /// <summary>
    /// The commands run in one game and build on each other. The ones that wipe the profile and
    /// sign the player out come last, because the earlier checks need both a profile and a user.
    /// </summary>
    [Fact]
    public void The_hidden_commands_do_what_they_say_in_any_case_and_anything_else_only_empties_the_field()
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        var local = h.Services.LocalSettings;

        Type(h, "fragile");
        Assert.Equal(1, cloud.ReadAmount("OneLifeMode"));
        Assert.Equal("Success!", PopUp());
        // The same command in capitals switches the mode back from 1 to 0, which shows both that
        // case is ignored and that the command is a toggle.
        Type(h, "FRAGILE");
        Assert.Equal(0, cloud.ReadAmount("OneLifeMode"));

        Type(h, "WhoAmI");
        Assert.Equal(GameHarness.PlayerId, PopUp());

        // Both settings are first moved away from their starting values, so that forgetting them
        // leaves a visible difference.
        local.SetInt(SettingsManager.RatedGameKey, 1);
        local.SetInt(SettingsManager.MusicOnKey, 0);
        Type(h, "FORGETOPTS");
        // The rating mark has to be gone altogether, not set to 0, while the music setting is
        // written afresh as 1.
        Assert.False(local.HasKey(SettingsManager.RatedGameKey));
        Assert.Equal(1, local.GetInt(SettingsManager.MusicOnKey)); // what a first start would choose, at once
        Assert.True(SettingsManager.instance.musicToggle.IsOn);
        Assert.Equal("Success!", PopUp());

        // The pop-up still reads "Success!" from the command before. Emptying it means any message
        // found below was put there by the unknown text.
        GameManager.instance.popUpMessageText.Content = "";
        Type(h, "rm -rf /; DROP TABLE users");
        Assert.Equal("", PopUp());
        Assert.Equal("", SettingsManager.instance.redeemInput.Value);
        Type(h, "");
        Assert.Equal("", PopUp());

        // The wipe goes through the cloud profile, so a short time is allowed to pass. Afterwards
        // the profile holds the "deleted" mark and its hiscore is gone.
        Type(h, "wipeboard");
        h.Seconds(0.2f);
        Assert.Equal(1, cloud.ReadAmount("deleted"));
        Assert.Null(cloud.Read("hiscore"));

        Type(h, "EXEUNT");
        Assert.Null(h.Auth.CurrentUser);
        Assert.Contains("signout", h.Auth.Calls);
    }

    [Fact]
    public void Without_the_game_server_the_screen_says_moving_needs_it_and_offers_no_code()
    {
        // MovesAccounts is not set here, unlike in the tests below, so the controls for moving an
        // account stay hidden and a text explains why.
        using var h = new GameHarness();
        var settings = SettingsManager.instance;
        settings.OpenSettingsScreen();

        Assert.False(settings.transferControls.ActiveSelf);
        Assert.Contains("needs the game server", settings.transferStatusText.Content, StringComparison.Ordinal);
        // The explanation has to follow a change of language while the screen is open, without
        // being opened again.
        settings.SelectFinnish();
        Assert.Contains("tarvitsee pelipalvelimen", settings.transferStatusText.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void This_devices_code_counts_down_and_says_when_it_has_expired()
    {
        // The time left on the code is read from the services' Clock, so a manual clock lets the
        // test pass minutes without waiting for them.
        var clock = new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0));
        using var h = new GameHarness(adjust: s => s with { Clock = clock }, beforeBuild: h => h.Auth.MovesAccounts = true);
        // The sign-in double hands out this code when asked. It expires 15 minutes after the
        // clock's start, at 12:15.
        h.Auth.NextTransferCode = new TransferCodeResult(TransferOutcome.Succeeded, "7K2M-QX9D-04RT", new DateTimeOffset(clock.UtcNow.AddMinutes(15)));
        var settings = SettingsManager.instance;
        settings.OpenSettingsScreen();
        Assert.True(settings.transferControls.ActiveSelf);

        settings.ShowTransferCode();
        h.Frame();
        Assert.Equal("7K2M-QX9D-04RT", settings.transferCodeText.Content);
        Assert.Equal("Type this code on your other device within 15 minutes.", settings.transferStatusText.Content);
        // After 10.5 minutes 4.5 are left, and the text says 5: part of a minute is rounded up.
        clock.Advance(TimeSpan.FromMinutes(10.5));
        h.Frame();
        Assert.Equal("Type this code on your other device within 5 minutes.", settings.transferStatusText.Content);
        // Now 15.5 minutes have passed, half a minute beyond the expiry. The code is blanked, so a
        // dead code cannot be copied from the screen.
        clock.Advance(TimeSpan.FromMinutes(5));
        h.Frame();
        Assert.Equal("", settings.transferCodeText.Content);
        Assert.Equal("This code has expired. Make a new one.", settings.transferStatusText.Content);
    }

    /// <summary>
    /// The first code has 11 characters. The second has 12 but is parted by slashes, which are not
    /// accepted as separators. The third is well formed but unknown to the sign-in double, so it
    /// fails only when claimed and gets another message.
    /// </summary>
    [Theory]
    [InlineData("7K2M-QX9D-04R", "A code has 12 letters and digits, like 7K2M-QX9D-04RT.")]
    [InlineData("7K2M/QX9D/04RT", "A code has 12 letters and digits, like 7K2M-QX9D-04RT.")]
    [InlineData("AAAA-BBBB-CCCC", "That code has been used already or has expired. Make a new code on the other device.")]
    public void A_code_that_cannot_be_used_says_why_and_keeps_this_devices_account(string typed, string told)
    {
        using var h = new GameHarness(beforeBuild: h => h.Auth.MovesAccounts = true);
        var settings = SettingsManager.instance;
        settings.OpenSettingsScreen();

        settings.transferCodeInput.Value = typed;
        settings.ClaimTransferCode();
        h.Frame();

        Assert.Equal(told, settings.transferStatusText.Content);
        // A refused code must leave the player signed in as before, with the screen still open for
        // another try.
        Assert.Equal(GameHarness.PlayerId, h.Auth.CurrentUser!.UserId);
        Assert.True(settings.settingsScreen.ActiveSelf);
    }

    [Fact]
    public void A_claimed_code_loads_the_other_devices_profile_without_writing_this_ones_over_it()
    {
        using var h = new GameHarness(beforeBuild: h => h.Auth.MovesAccounts = true);
        // The other device's profile is put straight into the document store, with values that
        // differ from this device's, so it is plain later whose profile was loaded.
        h.Documents.Write(h.Dispatcher, CloudManager.usersKey, "other-device", new Dictionary<string, object?> { ["hiscore"] = 300L, ["currency"] = 999L });
        // Codes are registered without separators and in capitals, the form in which the claim
        // arrives.
        h.Auth.TransferCodes["7K2MQX9D04RT"] = "other-device";
        var settings = SettingsManager.instance;
        var cloud = CloudManager.instance;
        settings.OpenSettingsScreen();

        // A change waiting to be saved when the code is claimed belongs to this device's account.
        cloud.Write("currency", 5);
        // Lower case, a blank and a dash are deliberately mixed. The claim recorded below shows
        // the code reduced to 7K2MQX9D04RT before it is sent.
        settings.transferCodeInput.Value = "7k2m qx9d-04rt";
        settings.ClaimTransferCode();
        // Both conditions are needed: the user id must be the other account's and the login screen
        // must exist and be closed again. Five seconds is the limit for the switch.
        h.Until(() => cloud.loginScreen is { ActiveSelf: false } && cloud.CurrentUid() == "other-device", 5f);
        // Gives a late save time to reach the store, so that one written to the wrong account
        // would show in the checks below.
        h.Seconds(0.2f);

        Assert.Contains("claim:7K2MQX9D04RT", h.Auth.Calls);
        Assert.False(settings.settingsScreen.ActiveSelf);
        Assert.Equal(999, cloud.ReadAmount("currency"));
        Assert.Equal(300, cloud.ReadAmount("hiscore"));
        // The waiting change of 5 must end up under the old account, and the other account must
        // keep its 999. The two documents are read apart because a mix-up would spoil one or both.
        Assert.Equal(5L, Read(h, GameHarness.PlayerId)!["currency"]);
        Assert.Equal(999L, Read(h, "other-device")!["currency"]);
    }

    /// <summary>
    /// Reads a user's document from the store itself rather than through CloudManager, so the
    /// checks see what was saved and not what the game holds in memory.
    /// </summary>
    private static Dictionary<string, object?>? Read(GameHarness h, string uid)
    {
        Dictionary<string, object?>? fields = null;
        h.Documents.Get(CloudManager.usersKey, uid, Documents.ReadSource.Server, r => fields = r.Fields);
        // The answer comes through a callback: first the store has to finish its work, then the
        // dispatcher has to be pumped to run the callback. Without both steps the method could
        // return null before the answer arrived.
        h.Documents.WaitIdle();
        h.Dispatcher.Pump();
        return fields;
    }
}
