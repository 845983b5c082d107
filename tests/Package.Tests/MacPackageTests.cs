/*
 * Checks the macOS zips, once for each of the two architectures in Rids. The first test looks at
 * the bundle's layout, its Info.plist values, the executable bits stored in the zip and the main
 * binary's header; the second compares the macOS version the bundle asks for with what its
 * binaries need. Both get their folder from the shared Packages fixture, which unpacks an archive
 * once and hands the same folder to later callers, so tests here must only read it. Plist turns
 * Info.plist into a lookup by key, and MachO.Read walks a binary's load commands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Package.Tests;

[Collection("packages")]
public sealed class MacPackageTests(Packages packages)
{
    public static TheoryData<string> Rids => new(["osx-arm64", "osx-x64"]);

    /// <summary>
    /// Compared after a little-endian read, so the file itself begins with the bytes CF FA ED FE.
    /// </summary>
    private const uint MachO64 = 0xFEEDFACF;
    private const int CpuArm64 = 0x0100000C, CpuX64 = 0x01000007;

    /// <summary>
    /// A plist dict is a flat run of key, value, key, value, which is why the loop steps by two and
    /// asserts that each even element is a key. Values stay as elements because their type is in
    /// the element name. A repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, XElement> Plist(string path)
    {
        var values = XDocument.Load(path).Root!.Element("dict")!.Elements().ToList();
        var d = new Dictionary<string, XElement>();
        for (int i = 0; i + 1 < values.Count; i += 2)
        {
            Assert.Equal("key", values[i].Name.LocalName);
            d[values[i].Value] = values[i + 1];
        }
        return d;
    }

    [Theory, MemberData(nameof(Rids))]
    public void TheZipHoldsAnAppBundle_WithItsInfoPlistIconSetAndAnExecutableBinaryOfItsArchitecture(string rid)
    {
        var root = packages.Unpacked(rid);
        var contents = Path.Combine(root, "Boat Trip.app", "Contents");
        var plist = Plist(Path.Combine(contents, "Info.plist"));
        // A missing or non-string key becomes a readable placeholder, so the assertion that
        // compares it fails with the key's name instead of a lookup exception.
        string S(string key) => plist.TryGetValue(key, out var v) && v.Name.LocalName == "string" ? v.Value : $"(no string {key})";

        Assert.Equal("APPL", S("CFBundlePackageType"));
        Assert.Equal("com.tarnwik.BoatTrip", S("CFBundleIdentifier"));
        Assert.Equal("Boat Trip", S("CFBundleName"));
        Assert.Equal(packages.Version, S("CFBundleShortVersionString"));
        Assert.Equal(packages.Version, S("CFBundleVersion"));
        Assert.Equal("6.0", S("CFBundleInfoDictionaryVersion"));
        // A plist boolean is an empty element named true or false, so the name is compared; its
        // text would be empty.
        Assert.Equal("true", plist["NSHighResolutionCapable"].Name.LocalName);
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));

        var icon = Path.Combine(contents, "Resources", S("CFBundleIconFile"));
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(icon)[..4]);

        // The executable is marked executable inside the zip itself (what Finder's unzip keeps).
        var exeName = S("CFBundleExecutable");
        using (var zip = ZipFile.OpenRead(packages.Archive(rid)))
        {
            var entry = zip.GetEntry($"Boat Trip.app/Contents/MacOS/{exeName}");
            Assert.NotNull(entry);
            // The upper 16 bits of the attributes hold the Unix mode, and all three execute bits
            // must be set. Mode 755 is 111 101 101, which masks to 001 001 001 and passes; 744
            // masks to 001 000 000 and fails.
            Assert.True(((entry!.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, $"{exeName} is not executable in the zip");
        }
        var exe = File.ReadAllBytes(Path.Combine(contents, "MacOS", exeName));
        Assert.Equal(MachO64, BinaryPrimitives.ReadUInt32LittleEndian(exe));
        Assert.Equal(rid == "osx-arm64" ? CpuArm64 : CpuX64, BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(4)));

        foreach (var part in new[] { "libraylib.dylib", "libcoreclr.dylib", "boat-trip.dll", "resources/Localization.xml", "assets/fonts/DejaVuSans.ttf", "assets/sounds/click.wav" })
            Assert.True(File.Exists(Path.Combine(contents, "MacOS", part)), $"{rid}: Contents/MacOS/{part} missing");
        Assert.True(File.Exists(Path.Combine(root, "README.txt")), "no README.txt beside the app");
    }

    [Theory, MemberData(nameof(Rids))]
    public void TheBundleAsksForTheNewestMacOsItsBinariesNeed_AndOnAppleSiliconEveryBinaryIsSigned(string rid)
    {
        var contents = Path.Combine(packages.Unpacked(rid), "Boat Trip.app", "Contents");
        var asked = Version.Parse(Plist(Path.Combine(contents, "Info.plist"))["LSMinimumSystemVersion"].Value);
        var newest = new Version(0, 0);
        int binaries = 0;
        foreach (var f in Directory.EnumerateFiles(Path.Combine(contents, "MacOS"), "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(f);
            // The length is tested first so that the magic is never read from a file that is too
            // short, and MachO.Read can count on a full 32-byte header. Managed assemblies and
            // assets drop out by their different magic.
            if (bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != MachO64) continue;
            binaries++;
            var (minos, signed) = MachO.Read(bytes);
            if (minos > newest) newest = minos;
            // Apple silicon runs no unsigned code at all; an ad-hoc signature is enough without a developer identity.
            if (rid == "osx-arm64") Assert.True(signed, $"{Path.GetFileName(f)} carries no code signature");
        }
        // Without this floor a bundle in which no binary was recognised would pass, since newest
        // would still be 0.0 and no signature would have been checked.
        Assert.True(binaries >= 5, $"only {binaries} Mach-O files in the bundle");
        Assert.True(asked >= newest, $"Info.plist asks for macOS {asked}, but a binary inside needs {newest}");
    }
}

internal static class MachO
{
    private const int LcCodeSignature = 0x1D, LcBuildVersion = 0x32, LcVersionMinMacOs = 0x24;

    /// <summary>The lowest macOS a 64-bit Mach-O file runs on, and whether it carries a code signature.</summary>
    public static (Version MinOs, bool Signed) Read(byte[] f)
    {
        // The 64-bit header is 32 bytes long with the command count at offset 16; the load
        // commands follow it directly, hence the start at 32.
        int commands = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(16));
        int at = 32;
        var minos = new Version(0, 0);
        bool signed = false;
        for (int i = 0; i < commands; i++)
        {
            int cmd = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(at));
            int size = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(at + 4));
            if (cmd == LcCodeSignature) signed = true;
            // build_version: platform, then minos as xxxx.yy.zz; version_min_macosx: version first.
            uint v = cmd == LcBuildVersion ? BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 12))
                : cmd == LcVersionMinMacOs ? BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 8)) : 0;
            // Major is the upper 16 bits and minor the next 8; the patch byte is dropped.
            // 0x000A0F00 gives 10.15 and 0x000B0000 gives 11.0. Other commands leave v at 0 and so
            // keep the version already found.
            if (v != 0) minos = new Version((int)(v >> 16), (int)((v >> 8) & 0xFF));
            // A command's size includes its own type and size fields, so adding it lands exactly
            // on the next command.
            at += size;
        }
        return (minos, signed);
    }
}
