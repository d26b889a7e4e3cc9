using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Shows both snapping carousels at work; no screen uses them. On start the clamped carousel takes
/// <see cref="ClampedItemCount"/> numbered cards and the infinite one makes its cards from the template
/// (<see cref="InfiniteItemCount"/> numbers, created twice as the set is small); each caption names the card it rests on.
/// </summary>
public sealed class SnappingCarouselSample : Behaviour
{
    public const int ClampedItemCount = 5;

    public const int InfiniteItemCount = 3;

    [Authored]
    internal ClampedAutoSelectScroll? _clamped;

    [Authored]
    internal InfinityAutoSelectScroll? _infinite;

    [Authored]
    internal TextLabel? _clampedCaption;

    [Authored]
    internal TextLabel? _infiniteCaption;

    [Authored]
    internal SceneObjectTemplate<CarouselItemSample>? _itemTemplate;

    protected override void Start()
    {
        var cards = Enumerable.Range(0, ClampedItemCount).Select(i => Card(_itemTemplate!.Build().GetComponent<CarouselItemSample>()!, i)).ToList();
        _clamped!.OnItemSelect = selected => ShowSelected(_clampedCaption!, cards[selected.SelectedItemIndex]);
        _clamped.PrepareScrollContet(cards);
        ShowSelected(_clampedCaption!, cards[0]);

        var made = _infinite!.PrepareInfinityScroll(_itemTemplate!, InfiniteItemCount, 1f);
        for (int i = 0; i < made.Count; i++)
        {
            Card(made[i], i % InfiniteItemCount);
        }
        _infinite.OnItemSelect = selected => ShowSelected(_infiniteCaption!, made[selected.SelectedItemIndex]);
        _infinite.PrepareItemsPosition(0);
        _infinite.IsShown = true;
        ShowSelected(_infiniteCaption!, made[0]);
    }

    private static CarouselItemSample Card(CarouselItemSample card, int index)
    {
        card.Number = index + 1;
        return card;
    }

    private static void ShowSelected(TextLabel caption, CarouselItemSample card) =>
        caption.Text = "Card " + card.Number.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One numbered card of the carousel demonstration.</summary>
public sealed class CarouselItemSample : Behaviour
{
    [Authored]
    internal TextLabel? _number;

    private int _value;

    public int Number
    {
        get => _value;
        set
        {
            _value = value;
            _number!.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
