/*
 * Drives an endless card carousel through taps, swipes and bare pointer events, and checks where
 * it comes to rest. The fixture owns the host and the carousel, and the tests read the carousel's
 * chosen item, scroll velocity and item positions directly. Motion advances only when the fixture
 * steps, so a test makes its gesture first, then steps or runs to rest, and only then asserts.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class InfinityAutoSelectScrollTests : IDisposable
{
    private readonly CarouselFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private InfinityAutoSelectScroll Carousel => _fixture.Infinite;

    private ScrollView Scroll => _fixture.ScrollOf(Carousel);

    /// <summary>
    /// Both parts are needed as the rest condition: the velocity may be zero while a remaining
    /// distance is still to be set up, and stopping there would check the cards too early.
    /// </summary>
    private bool Moving() => Carousel._initializeRemainingDistance || Scroll.Velocity != Vector2.Zero;

    private const float Step = SnappingCarouselSampleLayout.CardWidth + SnappingCarouselSampleLayout.Spacing;

    /// <summary>Every item one step from the next, in order of x.</summary>
    private void AssertOneStepApart()
    {
        // Sorts by position because cards that wrap around no longer stand in the order of their
        // index.
        var xs = Carousel.Items.Select(item => item.AnchoredPosition.X).Order().ToList();
        for (int i = 1; i < xs.Count; i++)
        {
            Assert.Equal(Step, xs[i] - xs[i - 1], 3);
        }
    }

    [Fact]
    public void Three_cards_with_a_minimum_of_three_are_created_twice_and_laid_out_around_the_first()
    {
        Assert.Equal(2 * SnappingCarouselSample.InfiniteItemCount, Carousel.Items.Count);
        Assert.Same(Carousel.Items[0], Carousel._chosenItem);
        Assert.Same(Carousel.Items[0], Carousel._highlightedItem);
        Assert.Equal(0f, Carousel.Items[0].AnchoredPosition.X);
        AssertOneStepApart();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(120f)]
    [InlineData(-120f)]
    public void A_tap_on_the_centre_card_moves_nothing_and_selects_nothing(float offset)
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);
        // ToList copies the positions now; a lazy query would read them after the tap and compare
        // the cards with themselves.
        var before = Carousel.Items.Select(item => item.AnchoredPosition).ToList();

        _fixture.Tap(centre + new Vector2(offset, 0f));
        _fixture.Step(30);

        Assert.Equal(0f, CarouselFixture.ContentX(Scroll));
        Assert.Equal(before, Carousel.Items.Select(item => item.AnchoredPosition));
        Assert.Empty(_fixture.InfiniteSelections);
    }

    [Theory]
    [InlineData(-200f, 8)]
    [InlineData(200f, 8)]
    [InlineData(-700f, 3)]
    [InlineData(700f, 3)]
    public void After_a_swipe_it_rests_on_a_new_card_at_zero_with_all_cards_one_step_apart(float dx, int moves)
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);

        _fixture.Swipe(centre, dx, moves);
        _fixture.RunToRest(Moving);

        var chosen = Assert.Single(_fixture.InfiniteSelections);
        // Card 0 is chosen at the start, so any other index proves that the swipe changed the
        // choice.
        Assert.NotEqual(0, chosen);
        Assert.Same(Carousel.Items[chosen], Carousel._chosenItem);
        Assert.Equal(0f, Carousel.Items[chosen].AnchoredPosition.X);
        Assert.Equal(0f, CarouselFixture.ContentX(Scroll));
        Assert.Equal(DragType.Neutral, Carousel._positiveDrag);
        AssertOneStepApart();
    }

    [Fact]
    public void A_second_pointer_stops_the_motion_at_once()
    {
        var centre = CarouselFixture.CentreOf(Carousel.Items[0]);
        _fixture.Swipe(centre, -700f, 3);
        Assert.NotEqual(Vector2.Zero, Scroll.Velocity);

        // Two presses with no release between them, so the second counts as another pointer held
        // down.
        Carousel.OnPointerDown(new PointerEventData());
        Carousel.OnPointerDown(new PointerEventData());
        _fixture.Step();
        // Read after one step, so the twenty steps that follow must leave the content exactly
        // here.
        float stoppedAt = CarouselFixture.ContentX(Scroll);
        _fixture.Step(20);

        Assert.Equal(Vector2.Zero, Scroll.Velocity);
        Assert.Equal(stoppedAt, CarouselFixture.ContentX(Scroll));
        Assert.Empty(_fixture.InfiniteSelections);
    }
}
