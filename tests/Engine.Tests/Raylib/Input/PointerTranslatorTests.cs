/*
 * Checks how polled mouse state becomes touch events. The translator remembers between polls
 * whether a touch is active, so each test is a sequence of Poll calls whose order matters. The
 * pressed and released flags tell of changes that the down state alone would hide.
 */
using System.Numerics;
using Tidecall.Engine.Input;
using Tidecall.Engine.Raylib.Input;

namespace Tidecall.Engine.Tests.Raylib.Input;

public sealed class PointerTranslatorTests
{
    private readonly PointerTranslator _pointer = new();

    private List<(InputEventKind Kind, Vector2 At)> Poll(float x, float y, bool down, bool pressed = false, bool released = false) =>
        _pointer.Update(new Vector2(x, y), down, pressed, released).Select(e => (e.Kind, e.Position)).ToList();

    [Fact]
    public void Press_drag_and_release_become_one_touch()
    {
        Assert.Empty(Poll(5, 5, down: false));
        Assert.Equal([(InputEventKind.PointerDown, new Vector2(10, 10))], Poll(10, 10, down: true, pressed: true));
        Assert.Empty(Poll(10, 10, down: true));
        // Holding still gives nothing; only a changed position while down gives a move.
        Assert.Equal([(InputEventKind.PointerMove, new Vector2(30, 12))], Poll(30, 12, down: true));
        // The pointer moved and was released in one poll: only an up event comes, carrying the new
        // position.
        Assert.Equal([(InputEventKind.PointerUp, new Vector2(40, 12))], Poll(40, 12, down: false, released: true));
        Assert.False(_pointer.IsTouching);
    }

    [Fact]
    public void Hovering_without_the_button_gives_no_touch()
    {
        Assert.Empty(Poll(1, 1, down: false));
        Assert.Empty(Poll(50, 80, down: false));
        Assert.Empty(Poll(90, 10, down: false));
    }

    [Fact]
    public void A_click_between_two_polls_still_presses_and_releases()
    {
        // The button is already up again, so only the two flags reveal the click.
        Assert.Equal(
            [(InputEventKind.PointerDown, new Vector2(7, 8)), (InputEventKind.PointerUp, new Vector2(7, 8))],
            Poll(7, 8, down: false, pressed: true, released: true));
        Assert.False(_pointer.IsTouching);
    }

    [Fact]
    public void A_release_and_new_press_between_polls_end_the_touch_and_start_another()
    {
        Poll(1, 1, down: true, pressed: true);
        // The button is down before and after; the old touch must end before the new one starts.
        Assert.Equal(
            [(InputEventKind.PointerUp, new Vector2(20, 20)), (InputEventKind.PointerDown, new Vector2(20, 20))],
            Poll(20, 20, down: true, pressed: true, released: true));
        Assert.True(_pointer.IsTouching);
    }
}
