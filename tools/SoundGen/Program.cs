/*
 * Takes an optional output directory, renders the clips in memory, writes them, then prints one
 * measurement line per clip. The exit code is 0 after a run or a help request, 1 when no directory
 * is given and no repository root is found, and 2 for too many arguments.
 */
using System.Globalization;
using SoundGen;

// SoundGen [output-directory]
// Renders the game's clips and writes them as 16-bit mono 44.1 kHz WAV files.
// Default output: <repo root>/src/BoatGame/assets/sounds.

if (args.Length > 1 || (args.Length == 1 && args[0] is "-h" or "--help"))
{
    Console.WriteLine("usage: SoundGen [output-directory]   (default: <repo root>/" + RepoPaths.SoundsRelative + ")");
    return args.Length > 1 ? 2 : 0;
}

string? dir = args.Length == 1 ? Path.GetFullPath(args[0]) : RepoPaths.DefaultSoundsDirectory();
if (dir is null)
{
    Console.Error.WriteLine("SoundGen: repository root not found (no Directory.Build.props with src/BoatGame above here); pass the output directory.");
    return 1;
}

var clips = SoundLibrary.RenderAll();
SoundLibrary.WriteAll(dir, clips);
var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"wrote {clips.Count} clips to {dir}");
foreach (var c in clips)
{
    // Widening to int matters because Math.Abs on the short value -32768 throws an
    // OverflowException.
    double peak = c.Samples.Max(s => Math.Abs((int)s)) / 32767.0;
    double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s)) / 32767.0;
    // Loops are measured circularly, as Master.ForLoop does, so the figure compares with its
    // target.
    double lufs = Dsp.Lufs([.. c.Samples.Select(s => s / 32767.0)], circular: c.IsLoop);
    Console.WriteLine(string.Format(inv, "  {0,-14} {1,6:0.000} s  {2}  peak {3,6:0.00} dBFS  rms {4,6:0.00} dBFS  {5,6:0.0} LUFS",
        c.FileName, c.Seconds, c.IsLoop ? "loop    " : "one-shot", 20 * Math.Log10(peak), 20 * Math.Log10(rms), lufs));
}
return 0;
