/*
 * Checks how a UIContainer moves between visible and hidden, above all when a request arrives
 * while another is still running. Make builds a panel with its animator and container, hooks both
 * end events to a shared list and runs one frame. The tests then mix requests with counted frames
 * and compare the state, the alpha and the list of events. A request that is overtaken must leave
 * no event behind.
 */
using Tidecall.Engine.Animation;
using System.Numerics;
using Tidecall.Engine.Tests.UI;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Engine.Tests.UIKit;

public sealed class UIContainerTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly List<string> _events = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A container with 1 s linear fades (6 frames of 1/6 s), started as asked.</summary>
    private UIContainer Make(VisibilityState start, UIAnimationPreset? hide = null)
    {
        _ui.Host.FrameDelta = 1f / 6f;
        var rect = _ui.Rect("panel", 100, 100, 200, 100);
        var animator = rect.GameObject.AddComponent<UIContainerAnimator>();
        animator.ShowAnimation = UIAnimationPreset.FadeOf(1f, Ease.Linear);
        animator.HideAnimation = hide ?? UIAnimationPreset.FadeOf(1f, Ease.Linear);
        var container = rect.GameObject.AddComponent<UIContainer>();
        // Set before the first frame, so the container starts in this state; the tests count on no
        // event having been recorded when Make returns.
        container.StartVisibility = start;
        container.OnVisible.AddListener(() => _events.Add("visible"));
        container.OnHidden.AddListener(() => _events.Add("hidden"));
        _ui.Host.Step();
        return container;
    }

    [Fact]
    public void A_show_during_a_hide_turns_round_from_the_current_alpha_and_only_the_show_ends()
    {
        var container = Make(VisibilityState.Visible);
        container.Hide();
        _ui.Host.Step(3);
        Assert.Equal(VisibilityState.Hiding, container.VisibilityState);
        // Three of the six frames of the fade have run, so half the alpha is left.
        Assert.Equal(0.5f, container.CanvasGroup.Alpha, 3);

        container.Show();
        Assert.Equal(VisibilityState.Showing, container.VisibilityState);
        _ui.Host.Step();
        // A show that began again from 0 would only be at about 0.17 after one frame, so this
        // tells turning round from starting over.
        Assert.True(container.CanvasGroup.Alpha > 0.5f);
        // Six frames are enough for a whole fade, however much of the show is left.
        _ui.Host.Step(6);

        Assert.Equal(VisibilityState.Visible, container.VisibilityState);
        Assert.Equal(1f, container.CanvasGroup.Alpha);
        Assert.Equal(new[] { "visible" }, _events);
    }

    [Fact]
    public void A_hide_during_a_show_ends_hidden_transparent_and_not_hit()
    {
        var container = Make(VisibilityState.Hidden);
        Assert.Equal(0f, container.CanvasGroup.Alpha);
        container.Show();
        _ui.Host.Step(2);

        container.Hide();
        // The second request finds the container already hiding and must neither restart the fade
        // nor add a second event.
        container.Hide();
        _ui.Host.Step(7);

        Assert.Equal(VisibilityState.Hidden, container.VisibilityState);
        Assert.Equal(0f, container.CanvasGroup.Alpha);
        Assert.False(container.CanvasGroup.BlocksRaycasts);
        Assert.Equal(new[] { "hidden" }, _events);
    }

    [Fact]
    public void Repeated_requests_do_nothing_and_instant_forms_finish_at_once_with_their_event()
    {
        var container = Make(VisibilityState.Visible);
        container.Show();
        container.InstantShow();
        // The container was visible from the start, so neither form of show had anything to do.
        Assert.Empty(_events);

        container.Hide();
        _ui.Host.Step();
        // Cuts the running fade short and raises the hidden event right away; the two hide
        // requests after it find nothing left to do.
        container.InstantHide();
        Assert.Equal(VisibilityState.Hidden, container.VisibilityState);
        container.InstantHide();
        container.Hide();
        // Longer than a whole fade, so a late ending of the interrupted hide would show up as an
        // extra event.
        _ui.Host.Step(8);
        container.InstantShow();

        Assert.Equal(new[] { "hidden", "visible" }, _events);
        Assert.True(container.IsVisible);
    }

    [Fact]
    public void Replaced_end_events_drop_the_old_listeners()
    {
        var container = Make(VisibilityState.Visible);
        var replacement = new UIEvent();
        int calls = 0;
        replacement.AddListener(() => calls++);
        // Make has already put its listener on the old event, so an empty shared list proves that
        // the old event is no longer raised.
        container.OnHidden = replacement;

        container.InstantHide();

        Assert.Equal(1, calls);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_slide_preset_copied_into_the_hide_animation_moves_the_container_away_and_back_after_hiding()
    {
        var slide = UIAnimationPreset.SlideOf(SlideDirection.Top, 1f, Ease.Linear);
        var container = Make(VisibilityState.Visible);
        var animator = container.GameObject.GetComponent<UIContainerAnimator>()!;
        var fade = animator.HideAnimation.Clone();
        var rect = container.GameObject.GetRectTransform();

        animator.HideAnimation.CopyFrom(slide);
        container.Hide();
        // The settings change back while the hide is running. It must still slide, so a running
        // animation keeps the values it started with.
        animator.HideAnimation.CopyFrom(fade);
        _ui.Host.Step(3);
        // Half the time moves the panel 50 units, from y 100 to 150, so the whole slide covers
        // 100. Alpha stays 1 because the slide preset does not fade.
        Assert.Equal(new Vector2(100, 150), rect.AnchoredPosition);
        Assert.Equal(1f, container.CanvasGroup.Alpha);
        _ui.Host.Step(4);

        Assert.Equal(VisibilityState.Hidden, container.VisibilityState);
        // The panel is put back once it is hidden, and alpha 0 keeps it out of sight there.
        Assert.Equal(new Vector2(100, 100), rect.AnchoredPosition);
        Assert.Equal(0f, container.CanvasGroup.Alpha);
        Assert.True(animator.HideAnimation.Fade);
        // CopyFrom overwrites the slide switch as well, so nothing of the slide preset remains
        // after the fade is copied back.
        Assert.False(animator.HideAnimation.Slide);
    }
}
