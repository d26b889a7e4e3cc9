using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.Layout;

/// <summary>A layout registered in the content store as the template of its key.</summary>
public interface IViewLayout
{
    /// <summary>The template's content key.</summary>
    string Key { get; }

    /// <summary>Registers this layout's template under <see cref="Key"/>.</summary>
    void Register(ContentStore content);
}

/// <summary>
/// The code that stands in for an edited scene object: it builds the object tree of one view or widget
/// (sizes, anchors, the container with its animations, pictures by content key, texts by localization
/// key) and assigns what the scene author would have set. A layout sits beside its view
/// (<c>StoreView</c> / <c>StoreLayout</c>) and is registered as a template by its key. Every build ends with
/// the check that fails naming any required <see cref="AuthoredAttribute"/> field left unassigned.
/// </summary>
/// <example>
/// The view declares what the author sets as internal fields marked <see cref="AuthoredAttribute"/>; the
/// layout beside it builds the tree and assigns them:
/// <code>
/// internal sealed class RewardLayout : ViewLayout&lt;RewardView&gt;
/// {
///     public override string Key => "RewardScreen";
///
///     protected override void Build(LayoutBuilder ui, RewardView view)
///     {
///         ui.Image("Backdrop", view, "panel_dark").Fill();
///         ui.Text("Title", view, "Rewards_Title", Theme.Type.Title).Band(Alignment.UpperCenter, 140f, offsetY: -120f);
///         view._collectButton = ui.Button("Collect", view, "button_green", "Collect")
///             .Pin(Alignment.LowerCenter, new(600f, 160f), new(0f, 180f));
///         view._header = ui.Place(new RewardHeaderLayout(), view);
///     }
/// }
/// </code>
/// </example>
public abstract class ViewLayout<TView> : IViewLayout where TView : Displayable, new()
{
    public abstract string Key { get; }

    /// <summary>The root object's name; a screen's analytics events carry it as the screen name.</summary>
    protected virtual string RootName => Key;

    /// <summary>The root's size; it fills its parent when left out.</summary>
    protected virtual System.Numerics.Vector2? RootSize => null;

    /// <summary>The container's state when the object comes to life; screens start hidden.</summary>
    protected virtual VisibilityState StartVisibility => VisibilityState.Hidden;

    protected virtual UIAnimationPreset ShowAnimation => UIAnimationPreset.FadeOf(0.25f);

    protected virtual UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.25f);

    /// <summary>Builds the children of the root and assigns the view's authored references; a bare container builds nothing.</summary>
    protected virtual void Build(LayoutBuilder ui, TView view)
    {
    }

    /// <summary>The template that builds a fresh, detached copy of this layout.</summary>
    public SceneObjectTemplate<TView> Template(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObjectTemplate<TView>(RootName, root => BuildOnto(root, new LayoutBuilder(content)));
    }

    /// <summary>Builds one detached copy (nothing of its lifecycle has run) and checks it.</summary>
    public TView Build(ContentStore content) => Template(content).Build().GetComponent<TView>()!;

    public void Register(ContentStore content)
    {
        var template = Template(content);
        content.Register<SceneObjectTemplate>(Key, () => template);
    }

    internal TView BuildOnto(GameObject root, LayoutBuilder ui)
    {
        var rect = root.GetRectTransform();
        if (RootSize is { } size)
        {
            rect.Set(new(0.5f), new(0.5f), new(0.5f), System.Numerics.Vector2.Zero, size);
        }
        else
        {
            rect.Stretch();
        }
        var view = ui.Prepare<TView>(root);
        ui.Container(root, ShowAnimation, HideAnimation, StartVisibility);
        Build(ui, view);
        AuthoredReferences.Check(root, GetType().Name);
        return view;
    }
}
