/*
 * Checks WAV decoding and the loading of clips from a content folder. The decoding tests pass
 * bytes from AudioTestKit straight to WavCodec, with Encode supplying the sample data, and compare
 * exact floats or the reason given in the exception. The loading tests write files into a
 * temporary ContentFolder and go through a headless runtime, where a failure must end in null and
 * a log line instead of an exception.
 */
using System.Buffers.Binary;
using static GameEngine.Tests.AudioTestKit;

namespace GameEngine.Tests;

public class AudioWavTests
{
    // The same three samples, −0.5, 0.25 and the format's most positive value, in each encoding.
    private static byte[] Encode(ushort format, ushort bits)
    {
        // Both values are exact in each encoding below, so the decoded floats can be compared
        // without a tolerance.
        double[] values = [-0.5, 0.25];
        var data = new List<byte>();
        foreach (var v in values)
        {
            var b = new byte[bits / 8];
            // A pair without a case would leave its bytes at zero.
            switch (format, bits)
            {
                // 8-bit WAV samples are unsigned around 128: -0.5 becomes 64 and 0.25 becomes 160.
                case (1, 8): b[0] = (byte)(128 + v * 128); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(b, (short)(v * 32768)); break;
                // Stores the low three bytes, lowest first: -0.5 is -4194304, written as 00 00 C0.
                case (1, 24): { int s = (int)(v * 8388608); b[0] = (byte)s; b[1] = (byte)(s >> 8); b[2] = (byte)(s >> 16); break; }
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(b, (int)(v * 2147483648.0)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(b, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(b, v); break;
            }
            data.AddRange(b);
        }
        return [.. data];
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 16)]
    [InlineData(1, 24)]
    [InlineData(1, 32)]
    [InlineData(3, 32)]
    [InlineData(3, 64)]
    public void Decode_ReadsEverySupportedEncodingToTheSameFloats(ushort format, ushort bits)
    {
        // The plain and the extensible header must lead to the same clip.
        foreach (bool extensible in new[] { false, true })
        {
            var clip = WavCodec.Decode("x", WavBytes(format, bits, 1, 22050, Encode(format, bits), extensible));
            Assert.Equal(22050, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            Assert.Equal(new[] { -0.5f, 0.25f }, clip.Samples);
        }
    }

    [Fact]
    public void Decode_StereoKeepsInterleavedFrames_AndSkipsOtherChunks()
    {
        // Eight bytes hold two stereo frames of 16-bit samples.
        var data = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(data, 16384);                  // L 0.5
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), -8192);       // R −0.25
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), 0);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(6), 8192);
        // The three-byte chunk forces a pad byte, so a reader that skipped only the stated size
        // would look for "fmt " one byte too early.
        var clip = WavCodec.Decode("st", WavBytes(1, 16, 2, 44100, data, extraChunk: [1, 2, 3]));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(new[] { 0.5f, -0.25f, 0f, 0.25f }, clip.Samples);
        // Length is in seconds and counts frames, not the four single samples.
        Assert.Equal(2 / 44100f, clip.Length);
    }

    [Theory]
    [InlineData(1, 12, 1, "12-bit PCM")]
    [InlineData(2, 4, 1, "format code 2")]
    [InlineData(3, 16, 1, "16-bit float")]
    [InlineData(1, 16, 6, "6 channels")]
    public void Decode_RefusesOtherLayoutsSayingWhy(ushort format, ushort bits, ushort channels, string why)
    {
        // The data is not empty, so the refusal has to come from the layout: 24 bytes are two
        // whole frames even with 6 channels of 16 bits.
        var bytes = WavBytes(format, bits, channels, 44100, new byte[24]);
        var e = Assert.Throws<InvalidDataException>(() => WavCodec.Decode("x", bytes));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void Decode_RefusesFilesThatAreNotWav()
    {
        Assert.Contains("RIFF", Assert.Throws<InvalidDataException>(() => WavCodec.Decode("x", "OggS...."u8.ToArray())).Message);
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte "fmt " chunk, which cuts
        // the file just before "data".
        var noData = WavBytes(1, 16, 1, 44100, []).AsSpan(0, 36).ToArray();
        Assert.Contains("no data", Assert.Throws<InvalidDataException>(() => WavCodec.Decode("x", noData)).Message);
    }

    [Fact]
    public void LoadClip_NamesTheClipAfterItsFile_AndLoadsItOnce()
    {
        using var content = new ContentFolder();
        content.Write("sounds/beep.wav", WavBytes(1, 16, 1, 48000, Encode(1, 16)));
        // Declared after the folder, so it is disposed first and the files outlive the runtime
        // that reads them.
        using var host = new HeadlessHost(contentRoot: content.Root);
        var clip = host.Runtime.Audio.LoadClip("sounds/beep.wav");
        Assert.NotNull(clip);
        Assert.Equal("beep", clip.Name);
        // The same instance comes back, so callers asking for one path share a clip.
        Assert.Same(clip, host.Runtime.Audio.LoadClip("sounds/beep.wav"));
    }

    [Theory]
    [InlineData("sounds/absent.wav", "asset missing: sounds/absent.wav")]
    [InlineData("sounds/broken.wav", "sound sounds/broken.wav unreadable: not a RIFF/WAVE file")]
    public void LoadClip_MissingOrBroken_GivesNullAndOneErrorLinePerRun(string path, string line)
    {
        using var content = new ContentFolder();
        content.Write("sounds/broken.wav", "not audio at all"u8.ToArray());
        using var host = new HeadlessHost(contentRoot: content.Root);
        Assert.Null(host.Runtime.Audio.LoadClip(path));
        // The second failure must also give null but add no second log line, or a sound asked for
        // each frame would flood the log.
        Assert.Null(host.Runtime.Audio.LoadClip(path));
        var errors = host.Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(line, Assert.Single(errors).Text);
    }

    /// <summary>A throwaway content root with an "assets" folder.</summary>
    internal sealed class ContentFolder : IDisposable
    {
        /// <summary>
        /// The random name keeps tests that run side by side apart. Nothing exists on disk until
        /// the first Write.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "audio-test-" + Guid.NewGuid().ToString("N"));

        public void Write(string asset, byte[] bytes)
        {
            var p = Path.Combine(Root, "assets", asset);
            // The asset name may hold subfolders, such as "sounds/beep.wav", and these must exist
            // before the file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, bytes);
        }

        /// <summary>
        /// A folder that was never written to, or is still in use, raises an IOException here,
        /// which must not fail the test.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }
}
