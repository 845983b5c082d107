// The packages are made and tried on Linux (the macOS bundles are only inspected, Windows runs under Wine).
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
