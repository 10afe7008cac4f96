using Highbar.Engine.Raylib;

namespace Highbar.Window.Tests;

/// <summary>A test that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable(out string reason)) Skip = reason;
    }
}

/// <summary>A table of cases that needs a window: skipped, with the reason, where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.DisplayAvailable(out string reason)) Skip = reason;
    }
}
