using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace GameEngine;

/// <summary>
/// Streams interleaved float frames into a 16-bit PCM WAV file. The header's sizes are rewritten after every
/// <see cref="Write"/>, so the file is valid up to the last write even when the process dies without closing it.
/// </summary>
internal sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    // The RIFF size field is 32 bits; past this the recording stops growing (about 6 hours at 48 kHz stereo).
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly SafeFileHandle _file;
    private readonly byte[] _pcm = new byte[8192];
    private readonly byte[] _size = new byte[4];
    private long _dataBytes;

    public string Path { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public long FramesWritten => _dataBytes / (2 * Channels);
    public double Seconds => FramesWritten / (double)SampleRate;

    /// <summary>Creates (or truncates) the file and writes an empty header. Throws on I/O errors.</summary>
    public WavRecorder(string path, int sampleRate, int channels = 2)
    {
        Path = path;
        SampleRate = sampleRate;
        Channels = channels;
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        _file = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.Read);

        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0);
        RandomAccess.Write(_file, h, 0);
    }

    /// <summary>Appends interleaved samples (−1 to 1, clamped) and patches the header. No allocation.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (_file.IsClosed) return;
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, _pcm.Length / 2);
            if (_dataBytes + 2L * n > MaxDataBytes) return;
            var bytes = _pcm.AsSpan(0, 2 * n);
            for (int i = 0; i < n; i++)
            {
                float x = Math.Clamp(interleaved[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], (short)MathF.Round(x * 32767f));
            }
            RandomAccess.Write(_file, bytes, HeaderBytes + _dataBytes);
            _dataBytes += bytes.Length;
            interleaved = interleaved[n..];
        }
        PatchHeader();
    }

    private void PatchHeader()
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_size, (uint)(36 + _dataBytes));
        RandomAccess.Write(_file, _size, 4);
        BinaryPrimitives.WriteUInt32LittleEndian(_size, (uint)_dataBytes);
        RandomAccess.Write(_file, _size, 40);
    }

    public void Dispose()
    {
        if (_file.IsClosed) return;
        PatchHeader();
        _file.Dispose();
    }
}
