using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// A picture: either RGBA8 pixels made in code or a PNG file among the assets. The renderer uploads it on
/// first use; headless runs never decode the file.
/// </summary>
public sealed class Texture : IAsset
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, row-major from the top row; null when the picture comes from <see cref="FilePath"/>.</summary>
    public byte[]? Pixels { get; }
    public string? FilePath { get; }
    /// <summary>Smooth (bilinear) sampling; off for pixel-exact pictures.</summary>
    public bool Smooth { get; init; } = true;

    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixels must be width × height × 4 bytes");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    private Texture(string name, int width, int height, string path)
    {
        Name = name; Width = width; Height = height; FilePath = path;
    }

    /// <summary>Largest width or height a picture may declare, pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>A picture of the PNG file at <paramref name="path"/> whose bytes are <paramref name="file"/> (only its header is read).</summary>
    /// <exception cref="InvalidDataException">The bytes do not start like a PNG file of a sensible size.</exception>
    public static Texture FromPngBytes(string path, ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 33 || !file[..8].SequenceEqual(signature) || !file[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(file[16..20]);
        int h = BinaryPrimitives.ReadInt32BigEndian(file[20..24]);
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide) throw new InvalidDataException($"a PNG file of {w} × {h} pixels");
        return new Texture(Path.GetFileNameWithoutExtension(path), w, h, path);
    }

    /// <summary>A one-colour picture, handy for flat UI panels.</summary>
    public static Texture Solid(string name, Color c, int size = 4)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = (byte)(c.A * 255);
        }
        return new Texture(name, size, size, px);
    }
}

/// <summary>A rectangle of a texture used by image widgets, optionally nine-sliced.</summary>
public sealed class Sprite : IAsset
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Source rectangle in texture pixels (x, y from the top-left).</summary>
    public (int X, int Y, int Width, int Height) Rect { get; }
    /// <summary>Nine-slice border in texture pixels (left, top, right, bottom); zero draws the picture stretched.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }

    public Sprite(Texture texture, string? name = null)
        : this(texture, (0, 0, texture.Width, texture.Height), name) { }

    public Sprite(Texture texture, (int X, int Y, int Width, int Height) rect, string? name = null)
    {
        Texture = texture; Rect = rect; Name = name ?? texture.Name;
    }

    public override string ToString() => Name;
}
