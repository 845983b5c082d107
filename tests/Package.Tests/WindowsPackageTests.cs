/*
 * Checks the Windows zip in two ways: by reading boat-trip.exe as bytes, and by running it under
 * Wine. The icon test looks for every picture of the repository's .ico file among the resources
 * that PeResources collects from the executable. The Wine test starts the game in a throwaway
 * prefix, then judges its screenshot and looks for its log there; WineFactAttribute skips it where
 * Wine or a display is missing. Both work in the folder unpacked by the shared Packages fixture.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using ArtGen;

namespace Package.Tests;

[Collection("packages")]
public sealed class WindowsPackageTests(Packages packages)
{
    /// <summary>
    /// Reading this unpacks the archive on first use, and fails the test with the script's output
    /// if packaging failed.
    /// </summary>
    private string Top => Path.Combine(packages.Unpacked("win-x64"), $"boat-trip-{packages.Version}-win-x64");

    [Fact]
    public void BoatTripExeCarriesEveryPictureOfTheGamesIcon()
    {
        var exe = File.ReadAllBytes(Path.Combine(Top, "boat-trip.exe"));
        var resources = PeResources.Read(exe);
        // Resource type 14 is the icon group, the directory of pictures, and type 3 holds the
        // pictures themselves. Exactly one group is demanded, so groups[0] below is the only
        // candidate.
        Assert.True(resources.TryGetValue(14, out var groups) && groups.Count == 1, "boat-trip.exe has no icon group");
        var icons = resources.GetValueOrDefault(3) ?? [];
        var ico = File.ReadAllBytes(Path.Combine(packages.Repo, "src", "BoatGame.Desktop", "icon", AppIcon.BaseName + ".ico"));
        // The .ico header and the group resource both keep their picture count at offset 4, so the
        // same read serves both.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(count, BinaryPrimitives.ReadUInt16LittleEndian(groups![0].AsSpan(4)));
        for (int i = 0; i < count; i++)
        {
            // After a 6-byte header come 16-byte entries with the length at +8 and the file offset
            // at +12. For picture 1 that is 6 + 16 + 8 = 30 and 34.
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            var picture = ico.AsSpan(offset, length).ToArray();
            // Pictures are matched by content, in any order. The size in the message is the
            // entry's width byte, where 0 means 256.
            Assert.True(icons.Any(r => r.AsSpan().SequenceEqual(picture)), $"the icon's picture {i} ({ico[6 + 16 * i]} px) is not in boat-trip.exe");
        }
    }

    [WineFact]
    public void UnderWineTheUnzippedPackageDrawsThePolicyWindow_AndKeepsItsDataInAppData()
    {
        // A new prefix has no game data in it, so the screenshot and log found below must come
        // from this test.
        var prefix = Directory.CreateTempSubdirectory("boat-trip-wine-").FullName;
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all", ["WINEARCH"] = "win64",
            // No Mono or Gecko: the game brings its own runtime, and their install prompts would wait forever.
            ["WINEDLLOVERRIDES"] = "mscoree=;mshtml=",
        };
        // The shot is due at 3 and the end at 4, so the picture is taken before the game quits.
        // C:\ is the prefix's drive_c folder.
        string[] args = ["boat-trip.exe", @"--screenshot", @"C:\shots\policy.png", "--at", "3", "--quit-after", "4"];
        var (code, output) = Proc.Run(WineFactAttribute.Wine!, args, workDir: Top, env: env, timeout: TimeSpan.FromMinutes(6));
        // Exit code 3 gets one more try in the same prefix; any other code goes straight to the
        // assertion.
        if (code == 3) (code, output) = Proc.Run(WineFactAttribute.Wine!, args, workDir: Top, env: env, timeout: TimeSpan.FromMinutes(6));

        Assert.True(code == 0, $"boat-trip.exe under Wine ended with {code}:\n{output}");
        // Without a window manager Wine draws a black band of about 14 px at the top; the window's rows are judged below it.
        Looks.AssertPolicyWindow(Path.Combine(prefix, "drive_c", "shots", "policy.png"));
        var appData = Path.Combine(prefix, "drive_c", "users", Environment.UserName, "AppData", "Roaming", "boat-trip");
        Assert.True(File.Exists(Path.Combine(appData, "game.log")), $"expected the log in %APPDATA%\\boat-trip ({appData}):\n{output}");
        // Stops what still runs in this prefix, which env selects, before its folder is deleted.
        Proc.Run(Path.Combine(Path.GetDirectoryName(WineFactAttribute.Wine!)!, "wineserver"), ["-k"], env: env);
        try { Directory.Delete(prefix, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Needs Wine's 64-bit loader; skipped with the reason where Wine is not installed.</summary>
public sealed class WineFactAttribute : FactAttribute
{
    /// <summary>Debian's wine64 package keeps its loader under Wine's library folder, not on PATH.</summary>
    public static string? Wine { get; } = Proc.Which("wine64") ?? (File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null);

    public WineFactAttribute()
    {
        if (Wine is null) Skip = "Wine is not installed (Debian: apt-get install wine64): the Windows package's start under Wine is not tried";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display: run under xvfb-run to start the Windows package under Wine";
    }
}

/// <summary>The resources of a PE file: type id → the data of each resource of that type.</summary>
internal static class PeResources
{
    /// <summary>
    /// Walks the tree's three levels: type, then name or id, then language. Each language entry
    /// leads to a data record with the address and size of the bytes. Names and languages are
    /// dropped, so all resources of one type end up in one list.
    /// </summary>
    public static Dictionary<int, List<byte[]>> Read(byte[] file)
    {
        using var pe = new PEReader(new MemoryStream(file));
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var found = new Dictionary<int, List<byte[]>>();
        // Without a resource table the address lies in no section and ToOffset would throw; an
        // empty result lets the caller report the missing type.
        if (dir.Size == 0) return found;
        int baseOffset = ToOffset(pe.PEHeaders, dir.RelativeVirtualAddress);
        foreach (var (type, leaf) in Entries(file, baseOffset, baseOffset))
            foreach (var (_, lang) in Entries(file, baseOffset, leaf))
                foreach (var (_, data) in Entries(file, baseOffset, lang))
                {
                    // Unlike the offsets inside the tree, which count from its root, this one is a
                    // memory address and needs ToOffset.
                    int rva = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(data));
                    int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(data + 4));
                    int at = ToOffset(pe.PEHeaders, rva);
                    (found.TryGetValue(type, out var l) ? l : found[type] = new()).Add(file.AsSpan(at, size).ToArray());
                }
        return found;
    }

    // One level of the resource tree: (id, offset of what the entry points to).
    private static IEnumerable<(int Id, int Target)> Entries(byte[] file, int root, int directory)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 12));
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(directory + 14));
        for (int i = 0; i < named + ids; i++)
        {
            int e = directory + 16 + 8 * i;
            // A named entry has its top bit set here and reads as a negative number, so it can't
            // be mistaken for a numeric type such as 3 or 14.
            int id = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(e));
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(e + 4));
            // The top bit only marks a subdirectory and is masked off: 0x80000030 becomes root +
            // 0x30.
            yield return (id, root + (int)(target & 0x7FFFFFFF));
        }
    }

    /// <summary>
    /// Translates an address in the loaded image to a position in the file. With a section at
    /// address 0x5000 stored at 0x3200, 0x5010 becomes 0x3210.
    /// </summary>
    private static int ToOffset(PEHeaders headers, int rva)
    {
        foreach (var s in headers.SectionHeaders)
            if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData))
                return rva - s.VirtualAddress + s.PointerToRawData;
        throw new InvalidDataException($"RVA {rva:X} is in no section");
    }
}
