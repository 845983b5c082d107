using GameEngine;

// Sets preferences in a loop and reports each set after it has returned, so a test can kill it at any moment
// and check that nothing it was told about is lost. Usage: PrefsWriter FILE START
if (args.Length != 2) { Console.Error.WriteLine("usage: PrefsWriter FILE START"); return 2; }
var log = new Log { ToConsole = false, Capture = true };
var prefs = new Preferences(args[0], log);
if (log.Lines.Count > 0) { Console.WriteLine("corrupt " + log.Lines[0].Text); return 3; }
Console.WriteLine("ready");
for (long i = long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); ; i++)
{
    string key = "k" + (i % 40);
    prefs.SetInt(key, (int)i);
    Console.WriteLine($"{key}={i}");
}
