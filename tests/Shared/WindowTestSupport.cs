using Tidecall.Engine.Raylib;

namespace Tidecall.Tests.Window;

/// <summary>A test that needs a window; skipped when this process has no display to open one on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            Skip = "No display to open a window on (run under xvfb-run).";
        }
    }
}

/// <summary>Window tests run one after another: raylib holds one window per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>Where window tests write the frames they check, beside the test assembly.</summary>
public static class WindowTestOutput
{
    public static string PathOf(string fileName) =>
        Path.Combine(AppContext.BaseDirectory, "window-output", fileName);
}

/// <summary>A table of cases that each need a window; skipped when this process has no display to open one on.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayProbe.CanOpenWindow())
        {
            Skip = "No display to open a window on (run under xvfb-run).";
        }
    }
}
