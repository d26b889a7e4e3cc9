namespace UI.MVVM;

/// <summary>
/// Marks a field that the scene author sets: on a screen declared in code its layout assigns it, and the
/// layout check fails naming every such field left empty, unless it is <see cref="Optional"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>The component works without it (it looks the value up itself, or does without).</summary>
    public bool Optional { get; init; }
}
