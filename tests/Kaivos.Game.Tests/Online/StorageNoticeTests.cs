/*
 * Checks that a settings file that cannot be parsed is reported on screen by its path, does not
 * stop the game from reaching the menu, and is not overwritten afterwards.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public class StorageNoticeTests
{
    [Fact]
    public void A_damaged_settings_file_is_named_on_screen_kept_as_it_was_and_the_game_still_reaches_the_menu()
    {
        using var folder = new TempFolder();
        var path = folder.File(JsonFileLocalSettings.FileName);
        File.WriteAllText(path, "{ \"guidJoy\": 1, oops");
        // Taken before the settings are opened, so the last comparison covers loading as well as
        // the later change.
        var bytes = File.ReadAllBytes(path);
        using var settings = new JsonFileLocalSettings(path, new EngineLog(new MemoryLogSink()));

        using var h = new GameHarness(adjust: s => s with { LocalSettings = settings });
        h.Seconds(0.2f);

        var shown = h.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>();
        Assert.True(shown.panel!.ActiveSelf);
        Assert.Contains(path, shown.message!.Content);
        Assert.True(Game.Run.GameManager.instance.mainmenuUi!.ActiveInHierarchy, "the game goes on to the menu");

        // A change to a setting would normally be written out; here the damaged file must keep its
        // exact bytes.
        settings.SetInt("guidJoy", 0);
        shown.Dismiss();
        Assert.False(shown.panel.ActiveSelf);
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }
}
