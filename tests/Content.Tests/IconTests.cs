/*
 * Checks the stored application icons against the generator that draws them. One test compares the
 * files byte for byte with a fresh generation; the others take the stored PNG, ICO and ICNS files
 * apart by their headers and decode the pictures inside. All read from the folder that AppIcon
 * derives from the test's base directory and write nothing, so after a change to the drawing the
 * files must be regenerated before these tests can pass.
 */
using System.Buffers.Binary;
using System.Text;
using ArtGen;

namespace Content.Tests;

public class IconTests
{
    private static string IconDir { get; } = AppIcon.DefaultOutput(AppContext.BaseDirectory);

    [Fact]
    public void CommittedIconFiles_AreByteIdenticalToAFreshGeneration()
    {
        foreach (var (name, bytes) in AppIcon.Files())
        {
            var committed = File.ReadAllBytes(Path.Combine(IconDir, name));
            Assert.True(bytes.AsSpan().SequenceEqual(committed), $"{name} is stale: run `dotnet run --project tools/ArtGen -- --icons` and commit the result");
        }
    }

    [Fact]
    public void ThePngs_HaveTheirSizes_AnOpaqueMiddleAndClearCorners()
    {
        foreach (int n in AppIcon.PngSizes)
        {
            var (w, h, px) = Png.Decode(File.ReadAllBytes(Path.Combine(IconDir, $"{AppIcon.BaseName}-{n}.png")));
            Assert.Equal((n, n), (w, h));
            // Pixels are four bytes with alpha last, row by row: for n = 16 the middle pixel (8,
            // 8) has its alpha at (8 * 16 + 8) * 4 + 3 = 547. Index 3 below is the alpha of the
            // top-left pixel.
            Assert.Equal(255, px[((n / 2) * n + n / 2) * 4 + 3]);
            Assert.Equal(0, px[3]);
        }
    }

    [Fact]
    public void TheWindowsIcon_ListsEverySize_WithBitmapsUpTo64AndPngAbove()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconDir, AppIcon.BaseName + ".ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format stores that size as
            // 0.
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            // Checked before the slice, so a bad entry fails with its size named rather than with
            // a range exception.
            Assert.True(offset + length <= ico.Length, $"entry {size} runs past the file");
            var data = ico.AsSpan(offset, length);
            if (size <= 64)
            {
                // BITMAPINFOHEADER: 40 bytes, width, twice the height (colour rows plus the mask), 32 bits a pixel.
                Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(data));
                Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(data[4..]));
                Assert.Equal(2 * size, BinaryPrimitives.ReadInt32LittleEndian(data[8..]));
                Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(data[14..]));
            }
            else
            {
                var (w, h, _) = Png.Decode(data);
                Assert.Equal((size, size), (w, h));
            }
            sizes.Add(size);
        }
        // Order counts here: the directory must list the sizes in the order of IcoSizes.
        Assert.Equal(AppIcon.IcoSizes, sizes);
    }

    [Fact]
    public void TheMacIconSet_HoldsAPngOfTheRightSizeInEverySlot()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconDir, AppIcon.BaseName + ".icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512,
        };
        var seen = new Dictionary<string, int>();
        // Entries begin after the 8-byte file header. An entry's length includes its own 8 bytes
        // of type and length, hence length - 8 for the PNG data and the full length to reach the
        // next entry.
        for (int pos = 8; pos < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, pos, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            var (w, h, _) = Png.Decode(icns.AsSpan(pos + 8, length - 8));
            Assert.Equal(w, h);
            seen[type] = w;
            pos += length;
        }
        // Sorting both sides by type makes the order of entries in the file irrelevant, while a
        // missing or extra type still fails.
        Assert.Equal(expected.OrderBy(e => e.Key), seen.OrderBy(e => e.Key));
    }
}
