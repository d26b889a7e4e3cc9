namespace Tidecall.Engine.UI;

/// <summary>Helpers that build canvas UI objects in code.</summary>
public static class UIObject
{
    /// <summary>A new object with a <see cref="RectTransform"/>, under <paramref name="parent"/> when one is given.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>();
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>A new object with a <see cref="RectTransform"/> and one component.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>The object's rect transform, adding one when the object still has a plain transform.</summary>
    public static RectTransform GetRectTransform(this GameObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>The rect transform of a component's object.</summary>
    public static RectTransform GetRectTransform(this Component component) => component.GameObject.GetRectTransform();
}
