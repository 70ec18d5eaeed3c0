using Dicemarch.Engine.Raylib;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>A test that opens a window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: run the windowed tests under xvfb-run (CI does)";
    }
}
