using ArtGen;

namespace Package.Tests;

/// <summary>The policy window as the first start of a package draws it, judged on a 1280×720 screenshot.</summary>
public static class Looks
{
    private static bool White(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;
    private static bool LinkBlue(byte r, byte g, byte b) => Math.Abs(r - 0x00) <= 45 && Math.Abs(g - 0x99) <= 45 && Math.Abs(b - 0xFF) <= 45;
    private static bool Accent(byte r, byte g, byte b) => r > 220 && g is > 140 and < 215 && b < 110;

    /// <summary>The window's white header, its text with the link in link blue, and the accent OK button.</summary>
    public static void AssertPolicyWindow(string png)
    {
        Assert.True(File.Exists(png), $"no screenshot at {png}");
        var (w, h, px) = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (w, h));
        int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * w + x) * 4;
                    if (match(px[i], px[i + 1], px[i + 2])) n++;
                }
            return n;
        }
        int header = Count(200, 130, 1080, 230, White);
        int link = Count(200, 230, 1080, 470, LinkBlue);
        int ok = Count(200, 450, 1080, 620, Accent);
        Assert.True(header > 300 && link > 300 && ok > 8000,
            $"expected the policy window in {png}: white header pixels {header} (> 300), link-blue text pixels {link} (> 300), accent OK-button pixels {ok} (> 8000)");
    }
}
