using GameEngine;

// Sets preferences in a loop and reports each set after it has returned, so a test can kill it at any moment
// and check that nothing it was told about is lost. Usage: PrefsWriter FILE START [KEY_PREFIX]
if (args.Length is < 2 or > 3) { Console.Error.WriteLine("usage: PrefsWriter FILE START [KEY_PREFIX]"); return 2; }
var log = new Log { ToConsole = false, Capture = true };
var prefs = new Preferences(args[0], log);
if (log.Lines.Count > 0) { Console.WriteLine("corrupt " + log.Lines[0].Text); return 3; }
var prefix = args.Length == 3 ? args[2] : "k";
Console.WriteLine("ready");
for (long i = long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); ; i++)
{
    string key = prefix + (i % 40);
    prefs.SetInt(key, (int)i);
    Console.WriteLine($"{key}={i}");
}
