namespace Engine.Tests;

public sealed class DeviceSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesReadBackAtOnceAndAfterARestart()
    {
        var first = new DeviceSettings(folder);
        first.SetInt("isSoundEffect", 1);
        first.SetFloat("volume", 0.25f);
        first.SetString("NoticeRead", "12_1|13_0");
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        foreach (var s in new[] { first, new DeviceSettings(folder) })
        {
            Assert.Equal(1, s.GetInt("isSoundEffect"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("12_1|13_0", s.GetString("NoticeRead"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(7, s.GetInt("absent", 7));
            Assert.Equal(3, s.GetInt("NoticeRead", 3)); // a text does not read as a number
        }
    }

    [Fact]
    public void WithoutAutoSaveNothingReachesTheFileUntilSave()
    {
        var s = new DeviceSettings(folder) { AutoSave = false };
        s.SetInt("language", 2);
        Assert.False(new DeviceSettings(folder).HasKey("language"));
        s.Save();
        Assert.Equal(2, new DeviceSettings(folder).GetInt("language"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void AnUnreadableFileStartsEmptyAndIsKeptAside(string content)
    {
        var path = Path.Combine(folder, DeviceSettings.FileName);
        File.WriteAllText(path, content);
        using var capture = Log.Capture();

        var s = new DeviceSettings(folder);

        Assert.False(s.HasKey("x"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(path + ".unreadable"));
        s.SetInt("x", 1);
        Assert.Equal(1, new DeviceSettings(folder).GetInt("x"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedAndTheValuesStayInMemory()
    {
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var capture = Log.Capture();

        var s = new DeviceSettings(blocked);
        s.SetInt("isSoundEffect", 1);

        Assert.Equal(1, s.GetInt("isSoundEffect"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal));
    }
}
