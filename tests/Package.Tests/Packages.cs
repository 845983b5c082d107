using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Package.Tests;

/// <summary>
/// The release packages, made once per test run by the script a release is made with (tools/package.sh) into a
/// temporary folder, and unpacked on demand each into a fresh empty folder.
/// </summary>
public sealed class Packages : IDisposable
{
    public static readonly string[] Rids = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    public string Repo { get; } = FindRepo();
    public string Folder { get; } = Directory.CreateTempSubdirectory("boat-trip-packages-").FullName;
    public string Out => Path.Combine(Folder, "dist");
    public string Version { get; }
    /// <summary>What the script printed; <see cref="Failed"/> when it did not end with 0.</summary>
    public string ScriptOutput { get; }
    public bool Failed { get; }
    private readonly Dictionary<string, string> _unpacked = new();

    public Packages()
    {
        Version = XDocument.Load(Path.Combine(Repo, "Directory.Build.props")).Descendants("Version").Single().Value;
        var (code, output) = Proc.Run("bash", [Path.Combine(Repo, "tools", "package.sh"), "--out", Out], timeout: TimeSpan.FromMinutes(25));
        ScriptOutput = output;
        Failed = code != 0;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("PACKAGE_TEST_KEEP") is null)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public string Archive(string rid)
    {
        Assert.False(Failed, $"tools/package.sh failed:\n{ScriptOutput}");
        var path = Path.Combine(Out, $"boat-trip-{Version}-{rid}.{(rid.StartsWith("linux", StringComparison.Ordinal) ? "tar.gz" : "zip")}");
        Assert.True(File.Exists(path), $"no package {path}; the script said:\n{ScriptOutput}");
        return path;
    }

    /// <summary>The package unpacked into an empty folder of its own (once per run), as a player unpacks it.</summary>
    public string Unpacked(string rid)
    {
        lock (_unpacked)
        {
            if (_unpacked.TryGetValue(rid, out var done)) return done;
            var archive = Archive(rid);
            var dir = Path.Combine(Folder, "unpacked-" + rid);
            Directory.CreateDirectory(dir);
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
            if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
            {
                using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
                TarFile.ExtractToDirectory(gz, dir, overwriteFiles: false);
            }
            else
            {
                var (code, output) = Proc.Run("unzip", ["-q", archive, "-d", dir]);
                Assert.True(code == 0, $"unzip failed: {output}");
            }
            return _unpacked[rid] = dir;
        }
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "package.sh"))) return d.FullName;
        throw new DirectoryNotFoundException("no tools/package.sh above the test's folder");
    }
}

[CollectionDefinition("packages")]
public sealed class PackagesCollection : ICollectionFixture<Packages>;

/// <summary>Runs a program to its end and returns its exit code with everything it printed.</summary>
public static class Proc
{
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, string? workDir = null,
        IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null, bool clearEnv = false)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workDir is not null) psi.WorkingDirectory = workDir;
        if (clearEnv) psi.Environment.Clear();
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            lock (output) return (-1, output + $"\n(killed after {timeout ?? TimeSpan.FromMinutes(3)})");
        }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    /// <summary>
    /// PATH with no dotnet command on it: a folder that holds one (such as /usr/bin) is replaced by a copy made of
    /// links to everything else in it, under <paramref name="scratch"/>.
    /// </summary>
    public static string PathWithoutDotnet(string scratch)
    {
        var dirs = new List<string>();
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!File.Exists(Path.Combine(d, "dotnet"))) { dirs.Add(d); continue; }
            var shadow = Path.Combine(scratch, "path-" + dirs.Count);
            Directory.CreateDirectory(shadow);
            foreach (var f in Directory.EnumerateFileSystemEntries(d))
                if (Path.GetFileName(f) != "dotnet" && !File.Exists(Path.Combine(shadow, Path.GetFileName(f))))
                    File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(f)), f);
            dirs.Add(shadow);
        }
        return string.Join(':', dirs);
    }

    public static string? Which(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, command)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs an X display; skipped with the reason otherwise.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display: run under xvfb-run to include the package start-up tests";
    }
}

/// <summary>A test that needs a command-line tool; skipped with the reason otherwise.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, string debianPackage)
    {
        if (Proc.Which(tool) is null) Skip = $"{tool} is not installed (Debian: apt-get install {debianPackage})";
    }
}
