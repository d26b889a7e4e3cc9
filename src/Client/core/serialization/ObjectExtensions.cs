using System.Reflection;

namespace Kavel.Extensions;

/// <summary>Conversions between objects and maps of their properties.</summary>
public static class ObjectExtensions
{
    private const BindingFlags OwnPublicProperties = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>A map from property name to value; by default the public instance properties the object's own class declares.</summary>
    public static IDictionary<string, object?> AsDictionary(this object source, BindingFlags bindingAttr = OwnPublicProperties)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.GetType().GetProperties(bindingAttr)
            .Where(property => property.CanRead && property.GetIndexParameters().Length == 0)
            .ToDictionary(property => property.Name, property => property.GetValue(source));
    }

    /// <summary>A new <typeparamref name="T"/> whose properties named in the map take its values.</summary>
    /// <exception cref="ArgumentException">The map names a property that <typeparamref name="T"/> does not have.</exception>
    public static T ToObject<T>(this IDictionary<string, object?>? source)
        where T : class, new() => Fill<T>(source?.Select(entry => (entry.Key, entry.Value)));

    /// <summary>A new <typeparamref name="T"/> whose properties named in the map take its texts.</summary>
    /// <exception cref="ArgumentException">The map names a property that <typeparamref name="T"/> does not have.</exception>
    public static T ToObject<T>(this IDictionary<string, string?>? source)
        where T : class, new() => Fill<T>(source?.Select(entry => (entry.Key, (object?)entry.Value)));

    private static T Fill<T>(IEnumerable<(string Name, object? Value)>? entries)
        where T : class, new()
    {
        var target = new T();
        foreach (var (name, value) in entries ?? [])
        {
            var property = typeof(T).GetProperty(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new ArgumentException($"{typeof(T).FullName} has no property named \"{name}\".", nameof(entries));
            property.SetValue(target, value);
        }
        return target;
    }
}
