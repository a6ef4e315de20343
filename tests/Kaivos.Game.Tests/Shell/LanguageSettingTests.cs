using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class LanguageSettingTests
{
    [Theory]
    [InlineData(null, "fi", 1)] // first start on a Finnish device
    [InlineData(null, "en", 0)]
    [InlineData(null, "", 0)]
    [InlineData(0, "fi", 0)] // a choice once made stays
    [InlineData(5, "en", 1)] // an index past the last language is corrected to Finnish
    public void The_language_comes_from_the_local_settings_or_on_first_start_from_the_device(int? stored, string system, int expected)
    {
        var settings = new MemoryLocalSettings();
        if (stored is { } s)
        {
            settings.SetInt(SettingsManager.LanguageKey, s);
        }
        Assert.Equal(expected, SettingsManager.LoadLanguage(settings, system));
        Assert.Equal(expected, settings.GetInt(SettingsManager.LanguageKey));
    }
}
