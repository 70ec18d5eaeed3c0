using Dicemarch.Engine.Raylib;

namespace Dicemarch.Engine.Raylib.Tests;

/// <summary>A table of cases that open a window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: run the windowed tests under xvfb-run (CI does)";
    }
}
