/*
 * Drives the clamped carousel of the shared fixture with taps and swipes and checks where its
 * content comes to rest. xUnit creates the class anew for each case, so a test starts with an
 * untouched carousel on its first card. A card is centred when the content's x is the negative of
 * that card's x. After a gesture the tests step frames until Moving is false, and only then read
 * positions and recorded selections.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class ClampedAutoSelectScrollTests : IDisposable
{
    private readonly CarouselFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private ClampedAutoSelectScroll Carousel => _fixture.Clamped;

    private float ContentX => CarouselFixture.ContentX(_fixture.ScrollOf(Carousel));

    /// <summary>
    /// Goes by how _isDraging behaves, not by its name: rest needs the flag to be true and the
    /// velocity to be exactly zero.
    /// </summary>
    private bool Moving() => !Carousel._isDraging || _fixture.ScrollOf(Carousel).Velocity != Vector2.Zero;

    [Fact]
    public void It_starts_at_rest_on_the_first_card_with_the_viewport_one_card_wide()
    {
        Assert.Equal(SnappingCarouselSample.ClampedItemCount, Carousel.Items.Count);
        Assert.Equal(SnappingCarouselSampleLayout.CardWidth, _fixture.ScrollOf(Carousel).Viewport.Width);
        Assert.Equal(-Carousel.Items[0].AnchoredPosition.X, ContentX);
        Assert.Equal(SnappingCarouselSampleLayout.CardWidth + SnappingCarouselSampleLayout.Spacing,
            Carousel.Items[1].AnchoredPosition.X - Carousel.Items[0].AnchoredPosition.X);
    }

    [Fact]
    public void A_tap_exactly_on_the_screens_middle_starts_nothing()
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);
        float before = ContentX;

        _fixture.Tap(centre with { X = _fixture.Middle });
        _fixture.Step(30);

        Assert.Equal(before, ContentX);
        Assert.Equal(Vector2.Zero, _fixture.ScrollOf(Carousel).Velocity);
        Assert.Equal(DragType.Neutral, Carousel._positiveDrag);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_tap_on_a_side_card_moves_towards_it_and_comes_to_rest_on_it(int card)
    {
        var start = CarouselFixture.CentreOf(Carousel.Items[0]);
        _fixture.Swipe(start, -1500f, 3);
        _fixture.RunToRest(Moving);
        // The first swipe went to the last card, 4. For card 1 the next one goes back 260 * 4 =
        // 1040 to card 0, for card 2 it goes back 260 to card 3, so the two taps approach from
        // opposite sides.
        int from = card == 1 ? 0 : 3;
        _fixture.Swipe(start, 260f * (SnappingCarouselSample.ClampedItemCount - 1 - from), 8);
        _fixture.RunToRest(Moving);
        Assert.Equal(-Carousel.Items[from].AnchoredPosition.X, ContentX);
        // The positioning swipes record selections too; without this the list would hold more than
        // the tap's.
        _fixture.ClampedSelections.Clear();

        float before = ContentX;
        _fixture.Tap(CarouselFixture.CentreOf(Carousel.Items[card]));
        _fixture.Step();
        float firstStep = ContentX;
        _fixture.RunToRest(Moving);

        Assert.Equal(MathF.Sign(-Carousel.Items[card].AnchoredPosition.X - before), MathF.Sign(firstStep - before));
        Assert.Equal(-Carousel.Items[card].AnchoredPosition.X, ContentX);
        Assert.Equal([card], _fixture.ClampedSelections);
        Assert.False(Carousel._scrollBlocker!.RaycastTarget);
    }

    [Theory]
    [InlineData(-1500f, 4)]
    [InlineData(-260f, 1)]
    [InlineData(260f, 0)]
    public void A_swipe_comes_to_rest_with_a_card_centred_and_reports_it_once(float dx, int card)
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);
        // The long swipe covers 500 units a frame, the short ones 32.5, so both a fling and a slow
        // drag are tried.
        int moves = Math.Abs(dx) > 1000f ? 3 : 8;

        _fixture.Swipe(centre, dx, moves);
        _fixture.RunToRest(Moving);

        Assert.Equal(-Carousel.Items[card].AnchoredPosition.X, ContentX);
        Assert.Equal([card], _fixture.ClampedSelections);
        Assert.Equal(DragType.Neutral, Carousel._positiveDrag);
        Assert.False(Carousel._scrollBlocker!.RaycastTarget);
    }

    [Fact]
    public void A_fling_from_the_last_card_onward_stays_on_the_last_card()
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);
        _fixture.Swipe(centre, -1500f, 3);
        _fixture.RunToRest(Moving);
        _fixture.ClampedSelections.Clear();

        _fixture.Swipe(centre, -1500f, 3);
        _fixture.RunToRest(Moving);

        Assert.Equal(-Carousel.Items[^1].AnchoredPosition.X, ContentX);
        Assert.Equal([SnappingCarouselSample.ClampedItemCount - 1], _fixture.ClampedSelections);
    }
}
