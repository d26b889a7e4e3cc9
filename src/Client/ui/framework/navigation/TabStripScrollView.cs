using Tidecall.Engine.UI;

namespace UI.MVVM;

/// <summary>
/// The swipeable strip of a tabbed screen's pages: it scrolls as any scroll view and hands every drag on to the
/// tabbed screen too, which decides the tab when the finger lifts. It has no inertia, so nothing moves the strip
/// against the tab animation after a release.
/// </summary>
public sealed class TabStripScrollView : ScrollView
{
    /// <summary>The tabbed screen the drags go to.</summary>
    [Authored]
    internal ITabDragReceiver? _tabContainer;

    public TabStripScrollView()
    {
        Horizontal = true;
        Vertical = false;
        Inertia = false;
    }

    protected override void LateUpdate()
    {
        FitPagesToViewport();
        base.LateUpdate();
    }

    // Every page is as wide as the strip, whatever the window: the layout group lines them up by these widths.
    private void FitPagesToViewport()
    {
        if (Content == null)
        {
            return;
        }
        float width = Viewport.Width;
        foreach (var child in Content.Children)
        {
            if (child.GameObject.GetComponent<LayoutElement>() is { } page && page.PreferredWidth != width)
            {
                page.PreferredWidth = width;
            }
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _tabContainer?.OnBeginDrag(eventData);
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        _tabContainer?.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        _tabContainer?.OnEndDrag(eventData);
    }

    // The strip rests on one page at a time and only the tabbed screen moves it between pages, so the wheel
    // (which a page's own lists take first) never leaves it between two.
    public override void OnScroll(PointerEventData eventData)
    {
    }
}

/// <summary>What receives the drags of a tab strip: a tabbed screen.</summary>
public interface ITabDragReceiver : IBeginDragHandler, IDragHandler, IEndDragHandler
{
}
