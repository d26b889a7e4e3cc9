namespace Tidecall.Engine.Raylib;

/// <summary>
/// Tells the engine what happened to the window since the last frame: focus gained or lost, minimised
/// (the application pauses) or restored (it resumes), and a new size. Each change is raised once.
/// </summary>
public sealed class WindowStateForwarder(EngineRuntime runtime)
{
    private bool _focused = true;
    private bool _minimised;

    public void Forward(bool focused, bool minimised, int width, int height)
    {
        if (focused != _focused)
        {
            _focused = focused;
            runtime.RaiseFocus(focused);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            runtime.RaisePause(minimised);
        }
        // A minimised window reports no usable size; keep the last one.
        if (!minimised)
        {
            runtime.SetScreenSize(width, height);
        }
    }
}
