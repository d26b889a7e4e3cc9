using Tidecall.Engine.Hosting;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Core;

public sealed class EngineRuntimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// A handler of the window's focus or pause that starts work without awaiting it (as the game's data reload on
    /// a regained focus does) comes back from a worker's await on the main thread, in a frame, so what it shows or
    /// hides never changes the frame's behaviours from another thread.
    /// </summary>
    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    public void Work_started_by_a_window_event_resumes_on_the_main_thread_in_a_frame(string change)
    {
        var runtime = _host.Runtime;
        var scene = runtime.Scenes.CreateScene("Test");
        var shown = scene.CreateObject("Shown");
        shown.AddComponent<Marker>();
        shown.SetActive(false);
        _host.Step();
        bool? resumedOnMainThread = null;
        void Reload()
        {
            ReloadAsync().Forget(runtime.Log);
            async Task ReloadAsync()
            {
                await Task.Yield();
                resumedOnMainThread = EngineRuntime.Current == runtime;
                shown.SetActive(true);
            }
        }
        runtime.Application.FocusChanged += _ => Reload();
        runtime.Application.Paused += _ => Reload();
        var warnings = new List<string>();
        runtime.Log.LineLogged += entry => warnings.Add(entry.Message);

        if (change == "focus")
        {
            _host.RaiseFocus(false);
        }
        else
        {
            _host.RaisePause(true);
        }
        _host.RunUntil(() => resumedOnMainThread != null, 10);

        Assert.True(resumedOnMainThread);
        Assert.Equal(1, runtime.EnabledBehaviourCount);
        Assert.DoesNotContain(warnings, line => line.Contains("off the main thread"));
    }
}
