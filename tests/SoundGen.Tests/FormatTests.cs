/*
 * Checks the committed clips' names, WAV header fields, size, peak level and loop length. The
 * theories take a clip name from Committed and measure the parsed samples it caches. File sizes
 * are read from disk separately, so they also cover bytes the parser skips.
 */
namespace SoundGen.Tests;

public class FormatTests
{
    [Fact]
    public void TheNineClipsHaveTheGamesNames()
    {
        // Order counts here: the sequences are compared element by element.
        Assert.Equal(["wave", "start", "idle_gaz", "gaz", "back_gaz", "m_gaz", "hight_gaz", "click", "unlock"], SoundLibrary.ClipNames);
        Assert.Equal(["wave", "idle_gaz", "back_gaz", "m_gaz", "hight_gaz"], SoundLibrary.LoopNames);
    }

    [Theory]
    [MemberData(nameof(Committed.AllClips), MemberType = typeof(Committed))]
    public void CommittedFileIsPcm16MonoAt44100(string name)
    {
        string path = Committed.PathOf(name);
        Assert.True(File.Exists(path), $"missing {path}");
        var w = Committed.Load(name);
        Assert.Equal(1, w.FormatTag);
        Assert.Equal(1, w.Channels);
        Assert.Equal(44100, w.SampleRate);
        Assert.Equal(16, w.BitsPerSample);
        Assert.Equal(2, w.BlockAlign);
        Assert.Equal(88200, w.ByteRate);
        Assert.True(w.Length > 0);
        // A 44-byte header plus two bytes per sample leaves no room for extra chunks or padding.
        Assert.Equal(44 + 2 * w.Length, new FileInfo(path).Length);
    }

    [Fact]
    public void AllClipsTogetherStayUnder3MB()
    {
        long total = SoundLibrary.ClipNames.Sum(n => new FileInfo(Committed.PathOf(n)).Length);
        Assert.InRange(total, 1, 3L * 1024 * 1024);
    }

    [Theory]
    [MemberData(nameof(Committed.AllClips), MemberType = typeof(Committed))]
    public void PeakIsAboutMinus3DbfsWithoutClipping(string name)
    {
        var w = Committed.Load(name);
        // Widening to int first matters: Math.Abs throws on a short of -32768.
        int peak = w.Samples.Max(s => Math.Abs((int)s));
        double peakDb = Signal.Db(peak / 32768.0);
        // In sample values this is roughly 19,500 to 23,700 out of 32,768.
        Assert.InRange(peakDb, -4.5, -2.8);
        // Nothing near full scale, and no flattened tops: the peak value is not held for several samples.
        Assert.DoesNotContain(w.Samples, s => Math.Abs((int)s) > 32000);
        int longestRun = 0, run = 0;
        for (int i = 0; i < w.Length; i++)
        {
            // Either polarity counts as the peak, and any other value restarts the run.
            run = Math.Abs((int)w.Samples[i]) == peak ? run + 1 : 0;
            longestRun = Math.Max(longestRun, run);
        }
        Assert.True(longestRun <= 2, $"{name}: peak held for {longestRun} samples");
    }

    [Theory]
    [MemberData(nameof(Committed.Loops), MemberType = typeof(Committed))]
    public void LoopLengthsAreAsDesigned(string name)
    {
        var w = Committed.Load(name);
        if (name == "wave")
        {
            Assert.InRange(w.Seconds, 6.0, 8.0);
            return;
        }
        Assert.InRange(w.Seconds, 2.0, 4.0);
        // A whole number of engine cycles (4 firings) fits the loop.
        double cycles = SoundLibrary.DesignFiringHz(name) * w.Seconds / 4;
        Assert.True(Math.Abs(cycles - Math.Round(cycles)) < 0.01, $"{name}: {cycles} engine cycles per loop");
    }
}
