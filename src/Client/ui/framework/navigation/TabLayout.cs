using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM;

/// <summary>The two places a tabbed screen's layout fills: the row its headers go in and the strip its pages go in.</summary>
public sealed record TabStrip(RectTransform HeaderRow, RectTransform Pages)
{
    /// <summary>
    /// Makes a page built under <see cref="Pages"/> one of the strip's: pages sit side by side in tab order, each
    /// as wide as the strip, and a page switched off takes no room.
    /// </summary>
    public T PlacePage<T>(T page) where T : Component
    {
        if (page.GameObject.GetComponent<LayoutElement>() == null)
        {
            page.AddComponent<LayoutElement>();
        }
        return page;
    }
}

/// <summary>
/// The parts every tabbed screen's layout shares: the header row with the underline in the same layout space
/// (the headers share the row's width, the underline ignores the row's layout), and the masked strip of pages
/// that swipes horizontally.
/// </summary>
public static class TabLayout
{
    public const float UnderlineHeight = 10f;

    /// <summary>
    /// Builds the header row (<paramref name="headerHeight"/> high, at the top of <paramref name="parent"/>) and the
    /// strip of pages below it, and assigns the screen's scroll area and underline.
    /// </summary>
    public static TabStrip TabStrip<TViewModel>(this LayoutBuilder ui, TabContainerView<TViewModel> view, Component parent,
        float headerHeight) where TViewModel : class, IViewModel
    {
        var row = ui.Node("TabHeaders", parent).Band(Alignment.UpperCenter, headerHeight);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandChildWidth = true;
        layout.ForceExpandChildHeight = true;

        var underline = UIObject.Create<Image>("Underline", row.Transform);
        underline.Sprite = ui.Sprite("ui_panel");
        underline.Type = ImageType.Sliced;
        underline.Color = Theme.Colors.Accent;
        underline.RaycastTarget = false;
        underline.AddComponent<LayoutElement>().IgnoreLayout = true;
        // The headers' layout space: anchored at the row's upper left, placed by their centres.
        underline.GameObject.GetRectTransform().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0f),
            new Vector2(0f, -headerHeight), new Vector2(0f, UnderlineHeight));
        view._underline = underline.GameObject.GetRectTransform();

        var stripObject = UIObject.Create("TabPages", parent.Transform);
        var stripRect = stripObject.GetRectTransform().Fill(top: headerHeight + Theme.Spacing.S);
        stripObject.AddComponent<RectMask>();
        var hitArea = stripObject.AddComponent<Image>();
        hitArea.Color = Theme.Roles.HitArea;
        var strip = stripObject.AddComponent<TabStripScrollView>();
        strip.MovementType = ScrollMovementType.Elastic;
        strip._tabContainer = view;
        var content = ui.Node("Content", stripRect);
        content.Set(Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var pages = content.AddComponent<HorizontalLayoutGroup>();
        pages.ControlChildWidth = true;
        pages.ControlChildHeight = true;
        pages.ForceExpandChildHeight = true;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        strip.Content = content;
        view._scrollArea = strip;
        return new TabStrip(row, content);
    }
}

/// <summary>A tab header's authored values, set by its layout.</summary>
internal interface IAuthoredTabHeader
{
    void Author(TextLabel label, Color activeColor, Color inactiveColor, int tabIndex);
}

/// <summary>A tab header: its translated title over a transparent press area, in the theme's active and inactive colours.</summary>
public sealed class TabHeaderLayout<THeader>(string key, string titleKey, int tabIndex) : ViewLayout<THeader>
    where THeader : Displayable, ITabHeaderSubView, new()
{
    public override string Key => key;

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, THeader view)
    {
        // The headers share the row equally, whatever their titles' widths.
        view.AddComponent<LayoutElement>().PreferredWidth = 0f;
        var press = UIObject.Create<Image>("Press", view.Transform).Fill();
        press.Color = Theme.Roles.HitArea;
        press.AddComponent<UIButton>();
        var title = ui.Text("Title", view, titleKey, Theme.Type.Heading, Alignment.MiddleCenter, Theme.Colors.Neutral)
            .Fill(Theme.Spacing.XS, 0f, Theme.Spacing.XS, TabLayout.UnderlineHeight);
        ((IAuthoredTabHeader)view).Author(title, Theme.Colors.Accent, Theme.Colors.Neutral, tabIndex);
    }
}
