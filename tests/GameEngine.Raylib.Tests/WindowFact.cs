namespace GameEngine.Raylib.Tests;

/// <summary>A test that needs an X display (CI runs the suite under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Asked once: Xlib connections opened from several discovery threads at once can fail.
    private static readonly Lazy<bool> HasDisplay = new(() => DisplayCheck.Available());

    public WindowFactAttribute()
    {
        if (!HasDisplay.Value) Skip = "no X display: run under xvfb-run to include the window tests";
    }
}
