namespace GameEngine.Raylib.Tests;

/// <summary>
/// Tests that hold process-wide things, or start windows: the process's error output, which the no-display test takes
/// over, and the windowed runs, each in a process of its own (see <see cref="WindowProcess"/>), one at a time beside the
/// rest so a loaded machine has one window more at most.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
