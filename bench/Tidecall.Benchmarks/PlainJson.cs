using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using SharedContracts.Serialization;

namespace Tidecall.Benchmarks;

/// <summary>
/// The baseline of the JSON benchmarks: System.Text.Json's own polymorphism over the same families, with the
/// same names, numbers and "_type" discriminator as the wire options (and "_type" allowed anywhere), but
/// none of the project's converters. What the serializer does alone with the same bytes.
/// </summary>
internal static class PlainJson
{
    public static JsonSerializerOptions Options { get; } = Build();

    private static JsonSerializerOptions Build()
    {
        var options = WireJsonOptions.Create();
        options.Converters.Clear();
        options.AllowOutOfOrderMetadataProperties = true;
        var families = WireJsonOptions.Families.ToDictionary(family => family.Base);
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (!families.TryGetValue(info.Type, out var family))
                    {
                        return;
                    }
                    var polymorphism = new JsonPolymorphismOptions
                    {
                        TypeDiscriminatorPropertyName = WireJsonOptions.TYPE_FIELD,
                        UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
                    };
                    foreach (var member in family.Members)
                    {
                        polymorphism.DerivedTypes.Add(new JsonDerivedType(member, member.Name));
                    }
                    info.PolymorphismOptions = polymorphism;
                },
            },
        };
        options.MakeReadOnly();
        return options;
    }
}
