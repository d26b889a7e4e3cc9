using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using SharedContracts.Sys;

namespace SharedContracts.Serialization;

/// <summary>
/// The JSON conventions the client and the backend both speak: property names exactly as declared and
/// matched case-sensitively, enumerations as numbers, members of the polymorphic families with "_type"
/// holding their class name, and server exceptions by full type name.
/// Use <see cref="Shared"/> to read or write, <see cref="Create"/> for an options object of one's own, and
/// <see cref="Configure"/> to bring options that a framework hands out (ASP.NET Core, SignalR) to the same form.
/// </summary>
public static class WireJsonOptions
{
    /// <summary>The discriminator property of a family member.</summary>
    public const string TYPE_FIELD = "_type";

    /// <summary>The deepest nesting a text may have.</summary>
    public const int MaxDepth = 64;

    private static readonly Lazy<IReadOnlyList<Family>> LazyFamilies = new(FindFamilies);

    private static readonly Lazy<JsonSerializerOptions> LazyShared = new(() =>
    {
        var options = Create();
        options.MakeReadOnly();
        return options;
    });

    /// <summary>The library of the contracts, where families and server exceptions are looked up.</summary>
    public static Assembly ContractsAssembly => typeof(Constants).Assembly;

    /// <summary>One read-only options object with the conventions; safe to share between threads.</summary>
    public static JsonSerializerOptions Shared => LazyShared.Value;

    /// <summary>
    /// The polymorphic families of the contracts library in the library's order: each base (marked with
    /// <see cref="SerializableToChildrenAttribute"/>) with every concrete record that derives from it.
    /// </summary>
    public static IReadOnlyList<Family> Families => LazyFamilies.Value;

    /// <summary>A new options object with the conventions; it can still be changed before its first use.</summary>
    public static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions();
        Configure(options);
        return options;
    }

    /// <summary>
    /// Sets the conventions on <paramref name="options"/> and appends the converters: one per family, then
    /// the exception converter. Settings that a framework's defaults change (camel case, case-insensitive
    /// names, numbers in quotes) are set back.
    /// </summary>
    public static void Configure(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        options.PropertyNamingPolicy = null;
        options.DictionaryKeyPolicy = null;
        options.PropertyNameCaseInsensitive = false;
        options.IncludeFields = false;
        options.IgnoreReadOnlyProperties = false;
        options.IgnoreReadOnlyFields = false;
        options.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        options.NumberHandling = JsonNumberHandling.Strict;
        options.UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip;
        options.PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace;
        options.ReadCommentHandling = JsonCommentHandling.Disallow;
        options.AllowTrailingCommas = false;
        options.MaxDepth = MaxDepth;
        options.WriteIndented = false;
        // The default encoder writes everything outside ASCII and the HTML-unsafe characters as \u escapes.
        options.Encoder = null;
        options.ReferenceHandler = null;

        foreach (var family in Families)
        {
            var converterType = typeof(ChildConverter<>).MakeGenericType(family.Base);
            options.Converters.Add((JsonConverter)Activator.CreateInstance(converterType, family.Members)!);
        }
        options.Converters.Add(new SystemExceptionConverter(ContractsAssembly));
    }

    private static IReadOnlyList<Family> FindFamilies()
    {
        var classes = ContractsAssembly.GetTypes()
            .Where(type => type.IsClass)
            .OrderBy(type => type.MetadataToken)
            .ToList();
        return classes
            .Where(type => type.IsDefined(typeof(SerializableToChildrenAttribute), inherit: false))
            .Select(baseType => new Family(
                baseType,
                classes.Where(type => type != baseType && !type.IsAbstract && baseType.IsAssignableFrom(type)).ToList()))
            .ToList();
    }

    /// <summary>A family base and its concrete members.</summary>
    public sealed record Family(Type Base, IReadOnlyList<Type> Members);
}
