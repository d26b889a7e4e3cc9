/*
 * Builds the object tree of a two-carousel demonstration and fills the authored fields that the
 * sample's Start dereferences without a null check. Build makes the card template first, then for
 * each half a strip with its caption, a scroll view inside the strip, and a carousel component
 * wired to its markers and blocker. The helpers hold what both halves share, while Build sets what
 * differs: pivot, mask and marker offsets. The card layout takes its size from the same constants
 * as the viewports, so one card exactly fills one viewport.
 */
using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;
using ThemeStyle = Tidecall.Client.Ui.Theme.Theme;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// The carousel demonstration: the clamped carousel in the upper half, the infinite one in the lower half, each
/// in a clipped strip with its caption beneath. Both viewports are one card wide and centred, so content x 0
/// (less half a card in the clamped one, whose content starts at its first card's left edge) shows a card in the middle.
/// </summary>
internal sealed class SnappingCarouselSampleLayout : ComponentLayout<SnappingCarouselSample>
{
    public const float CardWidth = 360f, CardHeight = 480f, Spacing = 40f;

    /// <summary>
    /// One medium spacing stays free above and below a card, because the strip's mask would
    /// otherwise cut at the card's edges.
    /// </summary>
    private const float StripHeight = CardHeight + 2f * ThemeStyle.Spacing.M;

    public override string Key => "SnappingCarouselSample";

    protected override void Build(LayoutBuilder ui, SnappingCarouselSample sample)
    {
        // One template serves both carousels: Start builds the clamped cards from it and hands it
        // to the infinite carousel.
        sample._itemTemplate = new CarouselItemSampleLayout().Template(ui.Content);

        var upper = Half(ui, sample, "Clamped", top: true, out sample._clampedCaption);
        var clamped = Scroll(upper, "ClampedScroll", out var clampedContent);
        // With the pivot on the left edge, the content grows only to the right as cards are added.
        // Its left edge sits at -180, so the first card spans -180 to 180 and is centred.
        clampedContent.Pivot = new Vector2(0f, 0.5f);
        clampedContent.AnchoredPosition = new Vector2(-CardWidth / 2f, 0f);
        var row = clampedContent.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleLeft;
        clampedContent.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var carousel = clamped.AddComponent<ClampedAutoSelectScroll>();
        carousel._scrollArea = clamped;
        carousel._itemSpacing = Spacing;
        // The two markers stand at -20 and 20, together one card gap (40) apart around the centre.
        carousel._leftScaleBorder = Marker(clamped, "LeftScaleBorder", -Spacing / 2f);
        carousel._rightScaleBorder = Marker(clamped, "RightScaleBorder", Spacing / 2f);
        // Created after the scroll view in the same strip, so it lies over the carousel; its clear
        // colour keeps the cards visible.
        var clampedBlocker = UIObject.Create<Image>("ScrollBlocker", upper).Fill();
        clampedBlocker.Color = Color.Clear;
        carousel._scrollBlocker = clampedBlocker;
        sample._clamped = carousel;

        var lower = Half(ui, sample, "Infinite", top: false, out sample._infiniteCaption);
        var infinite = Scroll(lower, "InfiniteScroll", out var infiniteContent);
        // This second mask cuts at the one-card viewport, so neighbouring cards are hidden here;
        // the clamped carousel is cut only by its wider strip.
        infinite.GameObject.AddComponent<RectMask>();
        var box = UIObject.Create<Image>("SelectedBox", infinite.Transform);
        box.GetRectTransform().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(CardWidth, 12f));
        box.Color = ThemeStyle.Colors.Accent;
        box.RaycastTarget = false;
        // The box is created after the content, so it is moved to the front of the sibling order
        // to be drawn beneath the cards.
        box.Transform.SetSiblingIndex(0);
        var wrapping = infinite.AddComponent<InfinityAutoSelectScroll>();
        wrapping._contentRect = infiniteContent;
        wrapping._itemSpacing = Spacing;
        wrapping._selectedBox = box.GetRectTransform();
        wrapping._leftBorder = Marker(infinite, "LeftBorder", 0f);
        wrapping._rightBorder = Marker(infinite, "RightBorder", 0f);
        wrapping._leftHighlightBorder = Marker(infinite, "LeftHighlightBorder", 0f);
        wrapping._rightHighlightBorder = Marker(infinite, "RightHighlightBorder", 0f);
        var infiniteBlocker = UIObject.Create<Image>("ScrollBlocker", lower).Fill();
        infiniteBlocker.Color = Color.Clear;
        // This carousel takes the blocker's canvas group, where the clamped one takes the image
        // itself.
        wrapping._scrollBlockerCanvasGroup = infiniteBlocker.AddComponent<CanvasGroup>();
        sample._infinite = wrapping;
    }

    /// <summary>A half of the area: a clipped strip for the carousel and the caption below it.</summary>
    private static RectTransform Half(LayoutBuilder ui, SnappingCarouselSample sample, string name, bool top, out TextLabel? caption)
    {
        var half = ui.Node(name, sample);
        // The anchors span the full width and half the height, and the zero size adds nothing, so
        // the halves follow the parent's size.
        half.Set(new Vector2(0f, top ? 0.5f : 0f), new Vector2(1f, top ? 1f : 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var strip = ui.Surface(name + "Strip", half, ThemeStyle.Card);
        strip.Color = ThemeStyle.Colors.PanelHeader;
        strip.RaycastTarget = false;
        // Raised by half a large spacing from the middle of the half, which leaves more room for
        // the caption below.
        strip.GetRectTransform().Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, ThemeStyle.Spacing.L / 2f),
            new Vector2(0f, StripHeight));
        strip.AddComponent<RectMask>();
        caption = ui.Label(name + "Caption", half, ThemeStyle.Type.Heading, Alignment.MiddleCenter, ThemeStyle.Colors.Ink)
            .Band(Alignment.LowerCenter, ThemeStyle.Type.Heading * 1.5f, ThemeStyle.Spacing.S);
        return strip.GetRectTransform();
    }

    /// <summary>A one-card-wide horizontal scroll view in the middle of the strip, with its centred content.</summary>
    private static ScrollView Scroll(RectTransform strip, string name, out RectTransform content)
    {
        var scroll = UIObject.Create<ScrollView>(name, strip);
        scroll.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        // A clear image gives the viewport a surface for drags that start where no card lies.
        var catcher = scroll.AddComponent<Image>();
        catcher.Color = Color.Clear;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The content starts as large as the viewport, so clamped movement would leave it no room
        // to travel.
        scroll.MovementType = ScrollMovementType.Unrestricted;
        content = UIObject.Create("Content", scroll.Transform).GetRectTransform();
        content.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        scroll.Content = content;
        return scroll;
    }

    /// <summary>An empty marker at the viewport's centre, offset by <paramref name="x"/>.</summary>
    private static RectTransform Marker(ScrollView scroll, string name, float x)
    {
        // Parented to the scroll view and not to its content, so the marker stays put while the
        // cards move.
        var marker = UIObject.Create(name, scroll.Transform).GetRectTransform();
        marker.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), Vector2.Zero);
        return marker;
    }
}

/// <summary>A numbered card; its own picture catches the taps, so that the carousel knows which card was tapped.</summary>
internal sealed class CarouselItemSampleLayout : ComponentLayout<CarouselItemSample>
{
    public override string Key => "CarouselItemSample";

    protected override Vector2? RootSize => new Vector2(SnappingCarouselSampleLayout.CardWidth, SnappingCarouselSampleLayout.CardHeight);

    protected override void Build(LayoutBuilder ui, CarouselItemSample card)
    {
        var face = card.AddComponent<Image>();
        face.Sprite = ui.Sprite(ThemeStyle.Card.SpriteKey);
        face.Type = ImageType.Sliced;
        face.Color = ThemeStyle.Colors.Card;
        face.RaycastTarget = true;
        // The card's Number setter writes to this label, so it must exist before a number is
        // assigned.
        card._number = ui.Label("Number", card, ThemeStyle.Type.CardNumber, Alignment.MiddleCenter, ThemeStyle.Colors.Ink).Fill();
    }
}
