/*
 * Writes PNG files for checking art by eye: mesh stills, and contact sheets of the finished
 * pictures and icons. WriteAll sends each mesh or group through Shot, which picks the camera
 * distance, renders with MeshRenderer and saves. Sheets draws the catalog's pictures and the icon
 * sizes itself and pastes them onto flat backdrops. Both create the folder they are given and
 * overwrite stills of the same name.
 */
using System.Numerics;
using BoatGame.Content;

namespace ArtGen;

/// <summary>Stills of every mesh from a few angles, for looking at the models while authoring them (not shipped).</summary>
public static class Preview
{
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        for (int n = 1; n <= 3; n++)
        {
            // The body comes first because Shot sizes its framing from the first item alone.
            var items = new List<MeshRenderer.Item> { new(BoatMeshes.Body(n), Matrix4x4.Identity), new(BoatMeshes.Glass(n), Matrix4x4.Identity) };
            Shot(dir, $"boat{n}_front34", items, new Vector3(6, 3.2f, 7), new Vector3(0, 0.3f, 0));
            Shot(dir, $"boat{n}_back34", items, new Vector3(-5, 3.5f, -6.5f), new Vector3(0, 0.3f, 0));
            Shot(dir, $"boat{n}_side", items, new Vector3(10, 0.6f, 0), new Vector3(0, 0.3f, 0));
            // The small x offset keeps the view from running exactly along the Y axis, which is
            // the camera's up vector.
            Shot(dir, $"boat{n}_top", items, new Vector3(0.01f, 11, 0), new Vector3(0, 0, 0));
            Shot(dir, $"boat{n}_bow", items, new Vector3(0, 1.0f, 9), new Vector3(0, 0.2f, 0));
            Shot(dir, $"boat{n}_below", items, new Vector3(4, -4f, 4), new Vector3(0, 0, 0));
        }
        Shot(dir, "island", [new(PropMeshes.Island(1, 18), Matrix4x4.Identity)], new Vector3(30, 16, 34), new Vector3(0, 2, 0));
        Shot(dir, "island2", [new(PropMeshes.Island(7, 30), Matrix4x4.Identity)], new Vector3(50, 24, 50), new Vector3(0, 2, 0));
        Shot(dir, "rock", [new(PropMeshes.Rock(3), Matrix4x4.Identity)], new Vector3(1.8f, 1.2f, 2f), Vector3.Zero);
        Shot(dir, "pier", [new(PropMeshes.Pier(), Matrix4x4.Identity)], new Vector3(9, 5, 10), new Vector3(0, 0.5f, 0));
        Shot(dir, "buoys", [new(PropMeshes.Buoy(Palette.BuoyRed), Matrix4x4.CreateTranslation(-0.5f, 0, 0)), new(PropMeshes.Buoy(Palette.BuoyGreen), Matrix4x4.CreateTranslation(0.5f, 0, 0))],
            new Vector3(1.2f, 1.2f, 3f), new Vector3(0, 0.3f, 0));
        // The rotor turns about its own hub first and is then moved to the mount. In the other
        // order it would swing around the tower's origin.
        Shot(dir, "turbine", [new(PropMeshes.TurbineTower(), Matrix4x4.Identity),
            new(PropMeshes.TurbineRotor(), Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(PropMeshes.TurbineRotorMount))],
            new Vector3(40, 20, 60), new Vector3(0, 22, 0));
        Shot(dir, "palm", [new(PropMeshes.PalmTree(2), Matrix4x4.Identity)], new Vector3(5, 4, 6), new Vector3(0, 3, 0));
    }

    /// <summary>Lays the generated pictures over a sunny sea backdrop, the way the HUD shows them.</summary>
    public static void Sheets(string dir)
    {
        Directory.CreateDirectory(dir);
        // Draws every picture once up front, so the sheets below share the pixels instead of
        // drawing again.
        var pics = Catalog.All.ToDictionary(p => p.FileName, p => p.Draw().ToRgba8());
        Canvas Backdrop(int w, int h)
        {
            var c = new Canvas(w, h, 1);
            c.Fill(Sdf.RoundRect(0, 0, w, h * 0.5f, 0), Paint.Vertical(0, h * 0.5f, Paint.Hex("#5FA8E0"), Paint.Hex("#DDF0FF")));
            c.Fill(Sdf.RoundRect(0, h * 0.5f, w, h * 0.5f, 0), Paint.Vertical(h * 0.5f, h, Paint.Hex("#2A8FA8"), Paint.Hex("#0B3D5C")));
            return c;
        }
        for (int n = 1; n <= 3; n++)
        {
            var c = Backdrop(1280, 720);
            c.DrawImage(pics[$"cabin_{n}.png"], 1280, 720, 0, 0);
            File.WriteAllBytes(Path.Combine(dir, $"sheet_cabin_{n}.png"), c.ToPng());
        }
        var ui = Backdrop(1280, 1400);
        int x = 20, y = 20, rowH = 0;
        foreach (var p in Catalog.All)
        {
            // The cabins already have sheets of their own from the loop above.
            if (p.FileName.StartsWith("cabin", StringComparison.Ordinal)) continue;
            // Starts a new row when the picture would cross the right edge: at x = 1000 a 360-wide
            // card would end at 1360. The row drops by the tallest picture so far plus a gap of
            // 16.
            if (x + p.Width > 1280) { x = 20; y += rowH + 16; rowH = 0; }
            ui.DrawImage(pics[p.FileName], p.Width, p.Height, x, y);
            x += p.Width + 16; rowH = Math.Max(rowH, p.Height);
        }
        File.WriteAllBytes(Path.Combine(dir, "sheet_ui.png"), ui.ToPng());

        // The icon at each size, as drawn and enlarged 4× (nearest), on a light and a dark desktop.
        var icons = new Canvas(1280, 560, 1);
        icons.Fill(Sdf.RoundRect(0, 0, 1280, 280, 0), Paint.Hex("#EDEDED"));
        icons.Fill(Sdf.RoundRect(0, 280, 1280, 280, 0), Paint.Hex("#2B2B2B"));
        // One pass per backdrop band, each 280 high, starting 20 below the top of its band.
        foreach (int top in (ReadOnlySpan<int>)[20, 300])
        {
            x = 20;
            foreach (int n in (ReadOnlySpan<int>)[16, 24, 32, 48, 64, 128])
            {
                var px = AppIcon.Draw(n).ToRgba8();
                icons.DrawImage(px, n, n, x, top);
                // The enlarged copy is n × 4 pixels square with 4 bytes per pixel, so size 16
                // needs 64 × 64 × 4 = 16384 bytes.
                var big = new byte[n * 4 * n * 4 * 4];
                // Integer division repeats each source pixel over a 4 × 4 block. For size 16,
                // target column 9 of row 5 copies source column 2 of row 1.
                for (int j = 0; j < n * 4; j++)
                    for (int i = 0; i < n * 4; i++)
                        px.AsSpan((j / 4 * n + i / 4) * 4, 4).CopyTo(big.AsSpan((j * n * 4 + i) * 4));
                // Size 48 is the largest whose enlargement fits: 20 + 48 + 10 + 192 = 270 of the
                // band's 280. Larger icons appear at their own size only, and the step below
                // follows the wider of what was drawn.
                if (n <= 48) icons.DrawImage(big, n * 4, n * 4, x, top + n + 10);
                x += (n <= 48 ? n * 4 : n) + 20;
            }
        }
        File.WriteAllBytes(Path.Combine(dir, "sheet_icons.png"), icons.ToPng());
    }

    /// <summary>
    /// Only the direction from target to eye matters, not its length, because the distance is
    /// recomputed from the mesh's size. The two points must differ, or there is no direction to
    /// normalize.
    /// </summary>
    private static void Shot(string dir, string name, List<MeshRenderer.Item> items, Vector3 eye, Vector3 target)
    {
        var c = new Canvas(640, 400, 2);
        c.Fill(Sdf.RoundRect(0, 0, 640, 400, 0), Paint.Vertical(0, 400, Paint.Hex("#5FA8E0"), Paint.Hex("#DDF0FF")));
        float r = items[0].Mesh.Bounds.Extents.Length();
        var d = Vector3.Normalize(eye - target);
        // With an extents length of 5 the camera sits 13 units from the target, so small and large
        // meshes fill a similar share of the frame.
        MeshRenderer.Draw(c, items, target + d * r * 2.6f, target, 40);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), c.ToPng());
    }
}
