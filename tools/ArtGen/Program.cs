namespace ArtGen;

/// <summary>
/// dotnet run --project tools/ArtGen                 writes every picture into src/BoatGame/assets/images
/// dotnet run --project tools/ArtGen -- DIR          writes them into DIR
/// dotnet run --project tools/ArtGen -- --only NAME  writes one picture (file name without folder)
/// dotnet run --project tools/ArtGen -- --preview DIR  mesh stills for authoring (not shipped)
/// dotnet run --project tools/ArtGen -- --sheets DIR   the pictures over a sea backdrop, for review
/// dotnet run --project tools/ArtGen -- --icons [DIR]  the game's icon (PNGs, .ico, .icns) into src/BoatGame.Desktop/icon or DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--preview")
        {
            Preview.WriteAll(args.Length > 1 ? args[1] : "preview");
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--sheets")
        {
            Preview.Sheets(args.Length > 1 ? args[1] : "sheets");
            return 0;
        }
        if (args.Length >= 1 && args[0] == "--icons")
        {
            var dir = args.Length > 1 ? args[1] : AppIcon.DefaultOutput(Environment.CurrentDirectory);
            Directory.CreateDirectory(dir);
            foreach (var (name, bytes) in AppIcon.Files())
            {
                File.WriteAllBytes(Path.Combine(dir, name), bytes);
                Console.WriteLine($"{name,-26} {bytes.Length / 1024.0:F1} KiB");
            }
            return 0;
        }
        string? only = null;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else outDir = args[i];
        }
        outDir ??= Catalog.DefaultOutput(Environment.CurrentDirectory);
        Directory.CreateDirectory(outDir);
        foreach (var pic in Catalog.All)
        {
            if (only is not null && pic.FileName != only) continue;
            var png = pic.Draw().ToPng();
            File.WriteAllBytes(Path.Combine(outDir, pic.FileName), png);
            Console.WriteLine($"{pic.FileName,-26} {pic.Width}x{pic.Height}  {png.Length / 1024.0:F1} KiB");
        }
        return 0;
    }
}
