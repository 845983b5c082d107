/*
 * Renders the clips afresh to compare them with the committed files, and checks the WAV writer and
 * quantizer on small inputs with known results.
 */
namespace SoundGen.Tests;

public class RegenerationTests
{
    [Fact]
    public void RegeneratingGivesTheCommittedFilesByteForByte()
    {
        // A unique folder keeps simultaneous runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "soundgen-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = SoundLibrary.WriteAll(dir);
            Assert.Equal(SoundLibrary.ClipNames.Count, paths.Count);
            foreach (string name in SoundLibrary.ClipNames)
            {
                byte[] fresh = File.ReadAllBytes(Path.Combine(dir, name + ".wav"));
                byte[] committed = File.ReadAllBytes(Committed.PathOf(name));
                Assert.True(fresh.AsSpan().SequenceEqual(committed),
                    $"{name}.wav differs from a fresh render: rerun `dotnet run --project tools/SoundGen` and commit the result");
            }
        }
        finally
        {
            // If WriteAll fails before creating the folder, deleting it would throw and hide the
            // real error.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void WavWriterHeaderIsCanonical()
    {
        // The samples include both 16-bit extremes, and the independent parser reads them back.
        var bytes = WavFile.Encode([0, 1, -1, short.MaxValue, short.MinValue]);
        var w = Wav.Parse(bytes);
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal([0, 1, -1, short.MaxValue, short.MinValue], w.Samples);
        Assert.Equal(44100, w.SampleRate);
    }

    [Fact]
    public void QuantizeRoundsAndClamps()
    {
        // Full scale is 32767 on both sides, so -1.0 gives -32767; 0.5000153 × 32767 is about
        // 16384.001.
        Assert.Equal([0, 16384, -32767, 32767, -32767], WavFile.Quantize([0.0, 0.5000153, -2.0, 1.5, -1.0]));
    }
}
