using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace UI.MVVM.Layout;

/// <summary>
/// The layout of a plain scene component that is no view (a list, an item holder): like
/// <see cref="ViewLayout{TView}"/> it builds the object tree, assigns what the scene author would have set and
/// ends with the check of the authored references, but adds no show/hide container and no context.
/// </summary>
public abstract class ComponentLayout<TComponent> : IViewLayout where TComponent : Component, new()
{
    public abstract string Key { get; }

    /// <summary>The root object's name.</summary>
    protected virtual string RootName => Key;

    /// <summary>The root's size, centred in its parent; it fills its parent when left out.</summary>
    protected virtual Vector2? RootSize => null;

    /// <summary>Builds the children of the root and assigns the component's authored references.</summary>
    protected abstract void Build(LayoutBuilder ui, TComponent component);

    /// <summary>The template that builds a fresh, detached copy of this layout.</summary>
    public SceneObjectTemplate<TComponent> Template(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new SceneObjectTemplate<TComponent>(RootName, root => BuildOnto(root, new LayoutBuilder(content)));
    }

    /// <summary>Builds one detached copy (nothing of its lifecycle has run) and checks it.</summary>
    public TComponent Build(ContentStore content) => Template(content).Build().GetComponent<TComponent>()!;

    public void Register(ContentStore content)
    {
        var template = Template(content);
        content.Register<SceneObjectTemplate>(Key, () => template);
    }

    private void BuildOnto(GameObject root, LayoutBuilder ui)
    {
        var rect = root.GetRectTransform();
        if (RootSize is { } size)
        {
            rect.Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, size);
        }
        else
        {
            rect.Stretch();
        }
        var component = root.AddComponent<TComponent>();
        Build(ui, component);
        AuthoredReferences.Check(root, GetType().Name);
    }
}
