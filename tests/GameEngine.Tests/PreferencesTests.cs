using System.Globalization;
using GameEngine;

namespace GameEngine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private string File_ => Path.Combine(_dir, "preferences.json");
    private readonly Log _log = new() { Capture = true, ToConsole = false };

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void ValuesSurviveANewStore_UnderAForeignCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var p = new Preferences(File_, _log);
            Assert.False(p.HasKey("a"));
            Assert.Equal(5, p.GetInt("a", 5));
            p.SetInt("a", -1234567);
            p.SetInt("Boat2", 1);
            var q = new Preferences(File_, _log);
            Assert.True(q.HasKey("a"));
            Assert.Equal(-1234567, q.GetInt("a"));
            Assert.Equal(1, q.GetInt("Boat2"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": \"text\"}")]
    [InlineData("")]
    public void CorruptFileIsSetAsideWithOneErrorAndPlayGoesOnEmpty(string content)
    {
        File.WriteAllText(File_, content);
        var p = new Preferences(File_, _log);
        Assert.False(p.HasKey("a"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_dir, "preferences.json.corrupt-*")[0]));
        p.SetInt("a", 1);
        Assert.Equal(1, new Preferences(File_, _log).GetInt("a"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheLastGoodFile()
    {
        var p = new Preferences(File_, _log);
        p.SetInt("a", 1);
        // A crash between writing the temp file and the rename leaves a partial temp file behind.
        File.WriteAllText(File_ + ".tmp", "{\"a\": 2, \"b\"");
        var q = new Preferences(File_, _log);
        Assert.Equal(1, q.GetInt("a"));
        Assert.Empty(_log.Lines);
        q.SetInt("b", 3);
        Assert.Equal(3, new Preferences(File_, _log).GetInt("b"));
    }

    [Fact]
    public void AnUnwritableFolderKeepsValuesInMemoryAndLogsOnce()
    {
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        var p = new Preferences(Path.Combine(blocker, "preferences.json"), _log);
        p.SetInt("a", 1);
        p.SetInt("b", 2);
        Assert.Equal(1, p.GetInt("a"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
    }
}
