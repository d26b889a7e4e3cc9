using Tidecall.Engine.Scenes;

namespace Tidecall.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// A new object is detached: it gets no lifecycle callbacks until it is added to a live scene or
/// parented under a live object, at which point its whole tree is injected and awakened.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    /// <summary>Creates a detached object with components of the given types.</summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to, or none while detached.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The runtime of the object's scene.</summary>
    public EngineRuntime? Runtime => Scene?.Runtime;

    /// <summary>True while the object is in a scene that is live (loaded and activated).</summary>
    public bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public ReadOnlyListView<Component> Components => new(_components);

    public Transform? Parent => Transform.Parent;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        DrawnState.Changed();
        Transform.OnActiveSelfChanged();
        if (IsLive && wasActive != ActiveInHierarchy)
        {
            Runtime!.OnActiveInHierarchyChanged(this, ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Add(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        Add(component);
        return component;
    }

    private void Add(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Can not add {component.GetType().Name} to destroyed \"{Name}\".");
        }
        component.Attach(this);
        DrawnState.Changed();
        if (component is Transform replacement)
        {
            // A transform subtype (a rect transform) takes the place of the current one.
            var previous = Transform;
            replacement.TakeOver(previous);
            _components[_components.IndexOf(previous)] = replacement;
            Transform = replacement;
            previous.LeftObject();
            foreach (var kept in _components)
            {
                kept.TransformReplaced(replacement);
            }
            previous.MarkDestroyed();
            return;
        }
        _components.Add(component);
        if (IsLive)
        {
            Runtime!.OnComponentAdded(component);
        }
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
        {
            component.LeftObject();
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                result.Add(match);
            }
        }
        return result;
    }

    /// <summary>First match on this object or its descendants, in pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in SelfAndDescendants(includeInactive))
        {
            var match = obj.GetComponent<T>();
            if (match != null)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Every match on this object and its descendants, in pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var obj in SelfAndDescendants(includeInactive))
        {
            result.AddRange(obj.GetComponents<T>());
        }
        return result;
    }

    /// <summary>First match walking up from the parent (this object itself is not searched).</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = Transform.Parent; current != null; current = current.Parent)
        {
            var match = current.GameObject.GetComponent<T>();
            if (match != null)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>This object and its descendants in pre-order; inactive branches only when asked.</summary>
    public IEnumerable<GameObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !_activeSelf)
        {
            yield break;
        }
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var current = stack.Pop();
            yield return current;
            var children = current.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].GameObject;
                if (includeInactive || child._activeSelf)
                {
                    stack.Push(child);
                }
            }
        }
    }

    /// <summary>Creates a child object under this one (live at once when this object is live).</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending)
        {
            return;
        }
        if (Runtime is { } runtime && Scene!.IsLive)
        {
            DestroyPending = true;
            runtime.QueueDestroy(this);
        }
        else
        {
            DestroyDetached();
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform can not be destroyed on its own; destroy its object.");
        }
        if (component.IsDestroyed)
        {
            return;
        }
        var owner = component.GameObject;
        if (owner.IsLive)
        {
            owner.Runtime!.QueueDestroy(component);
        }
        else
        {
            component.MarkDestroyed();
            owner.RemoveComponent(component);
        }
    }

    internal void DestroyDetached()
    {
        foreach (var obj in SelfAndDescendants().ToList())
        {
            foreach (var component in obj._components)
            {
                component.MarkDestroyed();
            }
            obj.IsDestroyed = true;
        }
        Transform.DetachFromParentSilently();
        Scene?.RemoveRoot(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged(GameObject? oldParent, GameObject? newParent)
    {
        var oldScene = Scene;
        if (newParent == null)
        {
            // Becomes a root of the scene it was in.
            if (oldScene != null)
            {
                oldScene.AddRootEntry(this);
            }
            return;
        }
        if (oldParent == null)
        {
            oldScene?.RemoveRoot(this);
        }
        var newScene = newParent.Scene;
        if (newScene != oldScene)
        {
            SetSceneRecursive(newScene);
        }
        if (newScene is { IsLive: true } && (oldScene == null || !oldScene.IsLive))
        {
            newScene.Runtime.BringToLife(this);
        }
        else if (IsLive && oldParent != null)
        {
            bool wasActive = _activeSelf && oldParent.ActiveInHierarchy;
            if (wasActive != ActiveInHierarchy)
            {
                Runtime!.OnActiveInHierarchyChanged(this, ActiveInHierarchy);
            }
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        foreach (var obj in SelfAndDescendants())
        {
            obj.Scene = scene;
            foreach (var component in obj._components)
            {
                component.SceneChanged(scene?.Runtime);
            }
        }
    }

    public override string ToString() => Name;
}
