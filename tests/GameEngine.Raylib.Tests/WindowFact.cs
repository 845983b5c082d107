namespace GameEngine.Raylib.Tests;

/// <summary>A test that needs an X display (CI runs the suite under xvfb-run); skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.Available()) Skip = "no X display: run under xvfb-run to include the window tests";
    }
}
