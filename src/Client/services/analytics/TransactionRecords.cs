using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tidecall.Client.Services.Analytics;

/// <summary>What a purchase gave up, in order (the price and its currency, say).</summary>
public sealed class TransactionSink
{
    public List<TransactionSinkItem> SinkItems { get; set; } = [];
}

public sealed class TransactionSinkItem(string name, string? value)
{
    public string Name { get; } = name;

    public string? Value { get; } = value;
}

/// <summary>What a purchase brought in, in order: rewards and their amounts.</summary>
public sealed class TransactionSource
{
    public List<TransactionSourceItem> SourceItems { get; set; } = [];
}

public sealed class TransactionSourceItem(string reward, int amount)
{
    public string Reward { get; } = reward;

    public int Amount { get; } = amount;
}

/// <summary>Anything else a purchase event wants to carry, as named texts.</summary>
public sealed class TransactionOther
{
    public List<TransactionOtherItem> OtherItems { get; set; } = [];
}

public sealed class TransactionOtherItem(string name, string? value)
{
    public string Name { get; } = name;

    public string? Value { get; } = value;
}

/// <summary>Writes a sink as one object: a member per item, its name the item's, its value the item's text.</summary>
public sealed class TransactionSinkConverter : JsonConverter<TransactionSink>
{
    public override TransactionSink Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("Deserialization is not supported for TransactionSink.");

    public override void Write(Utf8JsonWriter writer, TransactionSink value, JsonSerializerOptions options) =>
        NamedTexts.Write(writer, value.SinkItems?.Select(item => (item.Name, item.Value)));
}

/// <summary>Writes a source as one object: a member per item, its name the reward, its value the amount as a number.</summary>
public sealed class TransactionSourceConverter : JsonConverter<TransactionSource>
{
    public override TransactionSource Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("Deserialization is not supported for TransactionSource.");

    public override void Write(Utf8JsonWriter writer, TransactionSource value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var item in value.SourceItems ?? [])
        {
            writer.WriteNumber(item.Reward, item.Amount);
        }
        writer.WriteEndObject();
    }
}

/// <summary>Writes the other-record like a sink.</summary>
public sealed class TransactionOtherConverter : JsonConverter<TransactionOther>
{
    public override TransactionOther Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotImplementedException("Unnecessary because reading is not supported. The type will skip the converter.");

    public override void Write(Utf8JsonWriter writer, TransactionOther value, JsonSerializerOptions options) =>
        NamedTexts.Write(writer, value.OtherItems?.Select(item => (item.Name, item.Value)));
}

internal static class NamedTexts
{
    /// <summary>One object with a string member per pair (null for no text); the same name may come twice.</summary>
    public static void Write(Utf8JsonWriter writer, IEnumerable<(string Name, string? Value)>? items)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in items ?? [])
        {
            if (value == null)
            {
                writer.WriteNull(name);
            }
            else
            {
                writer.WriteString(name, value);
            }
        }
        writer.WriteEndObject();
    }
}
