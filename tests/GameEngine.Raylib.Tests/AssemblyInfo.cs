namespace GameEngine.Raylib.Tests;

/// <summary>
/// Tests that hold process-wide things of their own: raylib's one window per process (and its log callback), the
/// process's error output, which the no-display test takes over and a hosted run's log writes to, and the process's
/// environment, whose compose-table variable a window's opening changes. They run one after another, beside the rest.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
