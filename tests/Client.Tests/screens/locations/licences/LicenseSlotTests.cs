/*
 * Spins the coins reel of a DrawLicenseLayout and checks item positions, texts and completion
 * events. StartSlot sets the reel going, stepping frames moves it, and IsSpinning turns false once
 * it has stopped. The tests change the reel's fields before starting it, and the constructor's
 * handler counts finished spins in _completions.
 */
using System.Numerics;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Screens.Locations.Licences;

/// <summary>The slot-machine reel alone: wraps, the stop and where the values land.</summary>
public sealed class LicenseSlotTests : IDisposable
{
    private readonly LicenceFixture _fixture = new();
    private readonly LicenseSlotPerkStat _reel;
    private int _completions;

    public LicenseSlotTests()
    {
        var view = _fixture.Add(new DrawLicenseLayout());
        _reel = view._perkInfoCoinsSlot!;
        _reel.SpinningCompleted += (_, _) => _completions++;
    }

    public void Dispose() => _fixture.Dispose();

    private float Win => _reel._winPos!.AnchoredPosition.Y;

    /// <summary>
    /// Single makes this a check as well as a lookup: it throws if no item, or more than one, lies
    /// within 0.01 of the win position.
    /// </summary>
    private RectTransform OnWinLine() => _reel._slotContent.Single(item => Vector2.Distance(item.AnchoredPosition, _reel._winPos!.AnchoredPosition) < 0.01f);

    private void SpinToTheEnd()
    {
        _fixture.OnMain(_reel.StartSlot);
        _fixture.Screen.Host.RunUntil(() => !_reel.IsSpinning, timeoutSeconds: 30);
    }

    [Fact]
    public void With_one_revolution_the_reel_stops_after_the_first_wrap_of_its_win_item()
    {
        _reel._numOfSpins = 1;
        // Kept from before the spin, because after a stop _winObj refers to the first entry of the
        // reordered list.
        var win = _reel._winObj!;
        int frames = 0;
        _fixture.OnMain(_reel.StartSlot);
        // The cap of 1000 frames ends the loop if the reel keeps spinning; the completion count
        // then fails.
        while (_reel.IsSpinning && frames < 1000)
        {
            _fixture.Step();
            frames++;
        }

        Assert.Equal(1, _completions);
        Assert.Same(win, OnWinLine());
        // Down to the end line (2.5 spacings), the wrap, then down from the top past the win line by the overshoot and back.
        float travel = 2.5f * DrawLicenseLayout.ItemSpacing + 3.5f * DrawLicenseLayout.ItemSpacing + 2f * DrawLicenseLayout.ReelOvershoot;
        // Speed / 60 is the distance covered in one frame. A travel of 600 at 10 a frame would
        // give 60 and accept 58 to 64 frames, leaving room for rounding where the reel wraps or
        // turns.
        Assert.InRange(frames, (int)(travel / (DrawLicenseLayout.ReelSpeed / 60f)) - 2, (int)(travel / (DrawLicenseLayout.ReelSpeed / 60f)) + 4);
    }

    [Fact]
    public void An_item_exactly_on_the_end_line_wraps_to_the_top()
    {
        // With no speed the wrap alone can move an item, so the new height is exact.
        _reel._moveSpeed = 0f;
        var win = _reel._winObj!;
        win.AnchoredPosition = new Vector2(win.AnchoredPosition.X, _reel._endPos!.AnchoredPosition.Y);
        // Read before the step, since the wrapped item then becomes the highest itself.
        float top = _reel._slotContent.Max(item => item.AnchoredPosition.Y);

        _fixture.OnMain(_reel.StartSlot);
        _fixture.Step();

        Assert.Equal(top + DrawLicenseLayout.ItemSpacing, win.AnchoredPosition.Y, 3);
        Assert.Equal(1, _reel._currentSpinNumber);
    }

    [Fact]
    public void After_a_stop_the_items_run_top_to_bottom_and_entry_zero_lands_on_the_win_line_next_time()
    {
        SpinToTheEnd();
        var heights = _reel._slotContent.Select(item => item.AnchoredPosition.Y).ToList();
        Assert.Equal(heights.OrderByDescending(y => y), heights);
        // The next spin stops on the topmost item, which is entry 0 after the reordering.
        Assert.Same(_reel._slotContent[0], _reel._winObj);
        for (int i = 1; i < heights.Count; i++)
        {
            Assert.Equal(heights[i - 1] - DrawLicenseLayout.ItemSpacing, heights[i], 2);
        }

        // Set after the first stop, because values go to items by their index in the current
        // order: "7" goes to entry 0, and so ends on the win line.
        _reel.SetPerksData(["7", "8", "9", "10", "11", "12"]);
        SpinToTheEnd();

        Assert.Equal(2, _completions);
        Assert.Equal("+ 7", OnWinLine().GetComponent<SlotStatInfo>()!._info!.Text);
        Assert.Equal(Win, OnWinLine().AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Fewer_values_than_items_leave_the_other_items_as_they_were()
    {
        // Gives all six items known texts first, so those the shorter second call leaves alone can
        // be recognised.
        _reel.SetPerksData(["1", "2", "3", "4", "5", "6"]);

        _reel.SetPerksData(["9", "8"]);

        Assert.Equal(["+ 9", "+ 8", "+ 3", "+ 4", "+ 5", "+ 6"], _reel._slotContent.Select(item => item.GetComponent<SlotStatInfo>()!._info!.Text));
    }
}
