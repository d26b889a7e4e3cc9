/*
 * Checks when the tasks returned by ShowAsync and HideAsync complete: at the end of their own
 * animation, when the opposite call supersedes them, when the object is destroyed, or at once if
 * the screen is already shown. Each test gets its screens from StartedScreen and runs its steps
 * inside Host.Run, so that awaiting frames moves the animations on.
 */
namespace Tidecall.Client.Tests.Ui.Framework;

/// <summary>The awaited show and hide, run on the engine's main thread as the router runs them.</summary>
public sealed class DisplayableTests : IDisposable
{
    private readonly ScreenFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private Screen StartedScreen()
    {
        var screen = _fixture.Add(new ScreenLayout(parts: 0, widgets: false));
        _fixture.Host.Step();
        return screen;
    }

    private Task Frames(int count) => _fixture.Host.Runtime.Frames.DelayFrames(count);

    [Fact]
    public void ShowAsync_and_HideAsync_complete_when_the_animation_has_ended()
    {
        var screen = StartedScreen();

        _fixture.Host.Run(async () =>
        {
            await screen.ShowAsync();
            Assert.True(screen.IsVisible());
            var hide = screen.HideAsync();
            await Frames(5);
            // Five frames in, the hide animation is still running, so its task must be open.
            Assert.False(hide.IsCompleted);
            await hide;
            Assert.False(screen.IsVisible());
        });
    }

    [Fact]
    public void A_show_superseded_by_a_hide_and_a_hide_superseded_by_a_show_complete_without_waiting_for_the_other_animation()
    {
        var screen = StartedScreen();

        _fixture.Host.Run(async () =>
        {
            var show = screen.ShowAsync();
            await Frames(3);
            var hide = screen.HideAsync();
            await show;
            // An open hide proves that awaiting the superseded show did not wait for the hide
            // animation as well.
            Assert.False(hide.IsCompleted);

            var again = screen.ShowAsync();
            await hide;
            Assert.False(again.IsCompleted);
            await again;
            Assert.True(screen.IsVisible());
        });
    }

    [Fact]
    public void A_wait_ends_normally_when_the_object_is_destroyed_and_an_instant_show_needs_no_wait()
    {
        var screen = StartedScreen();
        var other = StartedScreen();

        _fixture.Host.Run(async () =>
        {
            var show = screen.ShowAsync();
            // Destroyed in the middle of its show; the await below must return without an
            // exception.
            screen.GameObject.Destroy();
            await show;
            other.InstantShow();
            Assert.True(other.ShowAsync().IsCompletedSuccessfully);
        });
    }
}
