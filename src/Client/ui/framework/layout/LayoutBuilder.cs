using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Layout;

/// <summary>
/// Keeps layouts short: each call makes one child object with what it needs (a rect transform, the picture
/// of a content key, the translation of a localization key, a show/hide container, the context components of
/// a view) and hands back its main component, to be placed with <see cref="LayoutPlacement"/>.
/// </summary>
public sealed class LayoutBuilder
{
    public LayoutBuilder(ContentStore content)
    {
        Content = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>Where pictures and nested templates come from.</summary>
    public ContentStore Content { get; }

    /// <summary>An empty rectangle.</summary>
    public RectTransform Node(string name, Component parent) => UIObject.Create(name, parent.Transform).GetRectTransform();

    /// <summary>
    /// Makes <paramref name="viewport"/> a masked, elastic vertical scroll over a column of full-width children at their
    /// preferred heights, the column growing with them; hands back the scroll and the column.
    /// </summary>
    public (ScrollView Scroll, RectTransform Content) ScrollColumn(RectTransform viewport, float spacing, RectOffset padding)
    {
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        hit.Color = Theme.Roles.HitArea;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovementType.Elastic;
        var content = Node("Content", viewport);
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.ForceExpandChildWidth = true;
        column.ForceExpandChildHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>An image showing the picture of <paramref name="spriteKey"/>; a key without a picture fails the build.</summary>
    public Image Image(string name, Component parent, string spriteKey, Color? color = null)
    {
        var image = UIObject.Create<Image>(name, parent.Transform);
        image.Sprite = Sprite(spriteKey);
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A label showing the translation of <paramref name="localizationKey"/>, translated again when the language changes.</summary>
    public TextLabel Text(string name, Component parent, string localizationKey, float fontSize,
        Alignment alignment = Alignment.MiddleCenter, Color? color = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(localizationKey);
        var label = Label(name, parent, fontSize, alignment, color);
        label.AddComponent<LocalizedText>().LocalizationKey = localizationKey;
        return label;
    }

    /// <summary>A label whose text the view sets at run time (numbers, names): it starts empty.</summary>
    public TextLabel Label(string name, Component parent, float fontSize, Alignment alignment = Alignment.MiddleCenter,
        Color? color = null)
    {
        var label = UIObject.Create<TextLabel>(name, parent.Transform);
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Color.White;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button on the picture of <paramref name="spriteKey"/>, with a translated caption filling it when a key is given.</summary>
    public UIButton Button(string name, Component parent, string spriteKey, string? labelKey = null, float fontSize = Theme.Type.Body,
        Color? labelColor = null)
    {
        var image = Image(name, parent, spriteKey);
        var button = image.AddComponent<UIButton>();
        if (labelKey != null)
        {
            Text("Label", image, labelKey, fontSize, Alignment.MiddleCenter, labelColor).Fill();
        }
        return button;
    }

    /// <summary>Gives <paramref name="obj"/> its show/hide container with copies of the two animations.</summary>
    public UIContainer Container(GameObject obj, UIAnimationPreset show, UIAnimationPreset hide,
        VisibilityState startVisibility = VisibilityState.Hidden)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var container = obj.GetComponent<UIContainer>() ?? obj.AddComponent<UIContainer>();
        var animator = obj.GetComponent<UIContainerAnimator>() ?? obj.AddComponent<UIContainerAnimator>();
        animator.ShowAnimation = show.Clone();
        animator.HideAnimation = hide.Clone();
        container.StartVisibility = startVisibility;
        return container;
    }

    /// <summary>A widget with its container (hidden at first unless said otherwise) and its tag.</summary>
    public TWidget Widget<TWidget>(string name, Component parent, string? tag = null,
        VisibilityState startVisibility = VisibilityState.Hidden) where TWidget : ViewComponent, new()
    {
        var obj = UIObject.Create(name, parent.Transform);
        Container(obj, UIAnimationPreset.FadeOf(0.2f), UIAnimationPreset.FadeOf(0.2f), startVisibility);
        var widget = obj.AddComponent<TWidget>();
        widget._tag = tag;
        return widget;
    }

    /// <summary>Builds a nested layout (a sub-view or a widget with a layout of its own) under <paramref name="parent"/>.</summary>
    public TView Place<TView>(ViewLayout<TView> layout, Component parent) where TView : Displayable, new()
    {
        ArgumentNullException.ThrowIfNull(layout);
        var view = layout.Template(Content).Build().GetComponent<TView>()!;
        view.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return view;
    }

    /// <summary>The picture of a content key; a key the content store does not know fails the build, naming the key.</summary>
    public Sprite Sprite(string spriteKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(spriteKey);
        var handle = Content.Load<Sprite>(spriteKey);
        if (!handle.Task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException($"The picture \"{spriteKey}\" is not in the content store.", handle.Failure);
        }
        return handle.Result;
    }

    /// <summary>
    /// Adds the view to a layout's root with the components a view's object carries: its own per-object context,
    /// and for a sub-view the binding that puts it into the context of the view above.
    /// </summary>
    internal TView Prepare<TView>(GameObject root) where TView : Displayable, new()
    {
        bool isView = typeof(IView).IsAssignableFrom(typeof(TView));
        if (isView)
        {
            root.AddComponent<ObjectContext>();
        }
        var view = root.AddComponent<TView>();
        if (view is ISubView)
        {
            root.AddComponent<ContextBinding>().Components.Add(view);
        }
        return view;
    }
}

/// <summary>Places the rectangle of a built component: fills its parent, or pins it to a side or corner.</summary>
public static class LayoutPlacement
{
    /// <summary>Fills the parent, minus the insets (left, top, right, bottom).</summary>
    public static T Fill<T>(this T component, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
        where T : Component
    {
        var rect = component.GameObject.GetRectTransform();
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return component;
    }

    /// <summary>
    /// Pins a rectangle of <paramref name="size"/> to a point of its parent (a corner, a side's middle or the
    /// centre), anchor and pivot both there, moved by <paramref name="offset"/> (Y up).
    /// </summary>
    public static T Pin<T>(this T component, Alignment at, Vector2 size, Vector2 offset = default) where T : Component
    {
        var point = new Vector2(at.HorizontalFraction(), 1f - at.VerticalFraction());
        component.GameObject.GetRectTransform().Set(point, point, point, offset, size);
        return component;
    }

    /// <summary>Spans the parent's width at a height, pinned to its top, middle or bottom, with side insets.</summary>
    public static T Band<T>(this T component, Alignment at, float height, float offsetY = 0f, float inset = 0f)
        where T : Component
    {
        float y = 1f - at.VerticalFraction();
        var rect = component.GameObject.GetRectTransform();
        rect.Set(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, y), new Vector2(0f, offsetY),
            new Vector2(-2f * inset, height));
        return component;
    }
}
