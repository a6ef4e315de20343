
/*
 * Tests JsonFileLocalSettings on real files in a temporary folder: values that outlive a restart,
 * damaged content, a byte order mark, and paths that cannot be settings. Tests open the settings
 * through Open, and a restart is played by disposing one instance and opening another on the same
 * path. xUnit creates a new object of this class for each test case, so the folder and the log
 * sink are not shared between cases.
 */
namespace Kaivos.Desktop.Services.Tests;

public sealed class JsonFileLocalSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logSink = new();

    private string SettingsPath => folder.File(JsonFileLocalSettings.FileName);

    private JsonFileLocalSettings Open() => new(SettingsPath, new EngineLog(logSink));

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Settings_survive_a_restart_and_delete_all_empties_the_file()
    {
        using (var settings = Open())
        {
            Assert.Equal(0, settings.GetInt("Language"));
            Assert.False(settings.HasKey("Language"));
            settings.SetInt("Language", 1);
            settings.SetInt("MusicOn", 1);
            // Overwrites the 1 with 0, so the reopened file must show the last write and also keep
            // a stored 0 apart from a missing key.
            settings.SetInt("MusicOn", 0);
            settings.SetInt("guidJoy", 1);
        }
        Assert.False(File.Exists(SettingsPath + ".tmp"), "the temp file was left behind");

        using (var reopened = Open())
        {
            Assert.Null(reopened.Problem);
            Assert.Equal(1, reopened.GetInt("Language"));
            Assert.Equal(0, reopened.GetInt("MusicOn"));
            Assert.True(reopened.HasKey("MusicOn"));
            Assert.Equal(1, reopened.GetInt("guidJoy"));
            reopened.DeleteAll();
        }

        using var emptied = Open();
        Assert.False(emptied.HasKey("Language"));
        // The fallback 7 comes back only if the key is really gone; a leftover entry would give 1.
        Assert.Equal(7, emptied.GetInt("Language", 7));
    }

    /// <summary>
    /// In order: cut off mid-key, not an object, text for a number, a number above the int maximum
    /// of 2,147,483,647, a fraction, and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{\"Language\": 1, \"Mus")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Language\": \"Finnish\"}")]
    [InlineData("{\"Language\": 99999999999}")]
    [InlineData("{\"Language\": 0.5}")]
    [InlineData("{\"Language\": 1, \"MusicOn\": 1, \"Language\": 0}")] // which one was meant cannot be told
    public void A_damaged_file_is_reported_and_never_written_over(string content)
    {
        File.WriteAllText(SettingsPath, content);

        // The block closes the settings before the file is compared, so a write made on disposal
        // would be caught too.
        using (var settings = Open())
        {
            Assert.NotNull(settings.Problem);
            Assert.Equal(SettingsPath, settings.Problem!.Path);
            Assert.False(settings.HasKey("Language"), "a half-read file must not be trusted");
            settings.SetInt("Language", 1);
            Assert.Equal(1, settings.GetInt("Language")); // the session still works, in memory
            settings.DeleteAll();
            settings.SetInt("AudioOn", 1);
        }

        Assert.Equal(content, File.ReadAllText(SettingsPath));
        Assert.True(logSink.Contains(SettingsPath), "the damage was not logged with the file's path");
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_as_it_is_meant()
    {
        // The encoding puts the three-byte UTF-8 mark in front of the JSON, as some editors do.
        File.WriteAllText(SettingsPath, "{\"Language\": 1}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var settings = Open();

        Assert.Null(settings.Problem);
        Assert.Equal(1, settings.GetInt("Language"));
    }

    [Theory]
    [InlineData("folder", StorageTrouble.NotAFile)]
    [InlineData("two gigabytes", StorageTrouble.Damaged)]
    public void Something_that_cannot_be_the_settings_file_is_refused_unread(string what, StorageTrouble kind)
    {
        if (what == "folder")
        {
            Directory.CreateDirectory(SettingsPath);
        }
        else
        {
            // Closed at the end of this block, so the settings are opened with no other handle on
            // the file.
            using var huge = new FileStream(SettingsPath, FileMode.Create);
            huge.SetLength(2L << 30); // sparse: nothing is written, yet reading it whole would take 2 GB
        }

        // Counts this thread only, so tests running in parallel do not disturb it. The limit
        // below, 1 << 20, is 1,048,576 bytes, far less than reading the file would take.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        using (var settings = Open())
        {
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated < 1 << 20, "the file was read although it cannot be settings");
            Assert.Equal(kind, settings.Problem?.Kind);
            Assert.Equal(SettingsPath, settings.Problem!.Path);
            settings.SetInt("Language", 1);
        }

        // Checked after SetInt and disposal: the folder must still be a folder, and the file must
        // keep its 2,147,483,648 bytes.
        Assert.Equal(what == "folder", Directory.Exists(SettingsPath));
        Assert.True(what == "folder" || new FileInfo(SettingsPath).Length == 2L << 30);
    }
}
