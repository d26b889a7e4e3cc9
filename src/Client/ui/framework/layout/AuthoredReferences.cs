/*
 * Reflects over the components of a built object tree and reports the required authored fields
 * that are still null. ViewLayout and ComponentLayout call Check as the last step of a build,
 * since a field assigned after it would already have been reported. Check gathers all gaps through
 * FindUnassigned before it throws, so one exception lists them together. The field list of a
 * component type is cached and shared by later checks.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tidecall.Engine;

namespace UI.MVVM.Layout;

/// <summary>A layout left references empty that the scene author would have set.</summary>
public sealed class UnassignedReferenceException(string layoutName, IReadOnlyList<string> references)
    : Exception($"{layoutName} left {references.Count} authored reference(s) unassigned: {string.Join(", ", references)}")
{
    public string LayoutName { get; } = layoutName;

    /// <summary>Each as "Type._field on \"path/of/object\"".</summary>
    public IReadOnlyList<string> References { get; } = references;
}

/// <summary>Finds the <see cref="AuthoredAttribute"/> fields of a built tree that were left empty.</summary>
public static class AuthoredReferences
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Every required authored field left empty on a component at or beneath <paramref name="root"/>, inactive objects included.</summary>
    public static IReadOnlyList<string> FindUnassigned(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var missing = new List<string>();
        foreach (var obj in root.SelfAndDescendants(includeInactive: true))
        {
            foreach (var component in obj.Components)
            {
                foreach (var field in RequiredFields(component.GetType()))
                {
                    // The value arrives as object, so this is a plain reference test: an empty
                    // string or empty list counts as assigned.
                    if (field.GetValue(component) == null)
                    {
                        // Names the component's runtime type, even when a base class declares the
                        // field.
                        missing.Add($"{component.GetType().Name}.{field.Name} on \"{PathOf(obj, root)}\"");
                    }
                }
            }
        }
        return missing;
    }

    /// <summary>Fails naming every required authored field left empty.</summary>
    public static void Check(GameObject root, string layoutName)
    {
        var missing = FindUnassigned(root);
        if (missing.Count > 0)
        {
            throw new UnassignedReferenceException(layoutName, missing);
        }
    }

    private static FieldInfo[] RequiredFields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits its base classes' private fields, so each level is
        // read in turn; DeclaredOnly keeps inherited fields from being listed twice.
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The pattern also rejects null, so unmarked fields are skipped along with
                // optional ones.
                if (field.GetCustomAttribute<AuthoredAttribute>() is { Optional: false })
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });

    private static string PathOf(GameObject obj, GameObject root)
    {
        var names = new List<string>();
        // Climbs from the object to the root, then reverses: Label in Collect in RewardScreen
        // gives "RewardScreen/Collect/Label".
        for (var current = obj; current != null; current = current.Parent?.GameObject)
        {
            names.Add(current.Name);
            if (current == root)
            {
                break;
            }
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
