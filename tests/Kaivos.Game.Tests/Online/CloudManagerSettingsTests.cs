/*
 * Checks the shared settings document, which CloudManager fetches as a later step of loading the
 * profile. Each test loads a player and then asks ReadSettings, which gives null for an absent
 * key.
 */
using Kaivos.Game.Online;

namespace Kaivos.Game.Tests.Online;

public sealed class CloudManagerSettingsTests : IDisposable
{
    private readonly CloudFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_settings_document_is_read_after_the_profile_and_read_again_on_the_next_sign_in()
    {
        f.Put(CloudManager.gameSettingsCollection, CloudManager.gameSettingsDocument, new()
        {
            ["leaderboardsOn"] = "off",
            ["Links"] = new Dictionary<string, object?> { ["Privacy"] = "https://example.invalid/privacy" },
        });
        f.SignInAndLoad("u1");
        Assert.Equal("off", f.Cloud.ReadSettings("leaderboardsOn"));
        var links = Assert.IsType<Dictionary<string, object?>>(f.Cloud.ReadSettings("Links"));
        Assert.Equal("https://example.invalid/privacy", links["Privacy"]);
        Assert.Null(f.Cloud.ReadSettings("AndroidStore"));

        // The new document has no "Links", so the null expected below shows that a reload replaces
        // the old settings instead of merging into them.
        f.Put(CloudManager.gameSettingsCollection, CloudManager.gameSettingsDocument, new() { ["leaderboardsOn"] = "on" });
        f.Cloud.LoadYourUser();
        f.Frames(3);
        Assert.Equal("on", f.Cloud.ReadSettings("leaderboardsOn"));
        Assert.Null(f.Cloud.ReadSettings("Links"));
    }

    [Fact]
    public void Without_a_settings_document_every_setting_is_absent()
    {
        f.SignInAndLoad("u1");
        Assert.Empty(f.Cloud.settings);
        Assert.Null(f.Cloud.ReadSettings("leaderboardsOn"));
        // Proves that loading got as far as the settings step, so they are empty because the
        // document is missing, not because nobody asked for it.
        Assert.Contains(f.Log.Lines, l => l.Message == "Login state: SETTINGS");
    }
}
