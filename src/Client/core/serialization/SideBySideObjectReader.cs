using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kavel.Services.Serialization;

/// <summary>
/// Reads a large JSON object whose record takes every one of its properties through its constructor by reading
/// the properties' values side by side on the thread pool, each with the converter the serialiser would give it,
/// then calling the same constructor with them. A reply of game data is a few dozen kilobytes of such an object,
/// and the serialiser reads it on one thread at a few hundred nanoseconds per nested record.
/// <para>
/// Only a text of the plainest form is read this way: one object naming each property of the record exactly once,
/// well formed and no deeper than the options allow. Anything else, and any value that fails to read, leaves the
/// text to the serialiser, which reads it whole as it always did, so that a malformed text fails exactly as
/// before, with the same exception and message.
/// </para>
/// </summary>
internal static class SideBySideObjectReader
{
    /// <summary>Below this size a text is read whole: handing its parts to other threads would cost more than it saves.</summary>
    public const int MinimumLength = 16 * 1024;

    /// <summary>How many threads at most read one text, the caller's own among them.</summary>
    private const int MaximumReaders = 4;

    private static readonly ConcurrentDictionary<(Type, JsonSerializerOptions), Plan?> Plans = new();

    /// <summary>
    /// Reads <paramref name="utf8Json"/> as a <typeparamref name="T"/> side by side when its form allows it;
    /// false, with nothing read, when it does not or when a part fails to read.
    /// </summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8Json, JsonSerializerOptions options, out T? value)
    {
        value = default;
        if (utf8Json.Length < MinimumLength || Environment.ProcessorCount < 2)
        {
            return false;
        }
        var plan = Plans.GetOrAdd((typeof(T), options), static key => Plan.For(key.Item1, key.Item2));
        if (plan == null || !plan.TryFindValues(utf8Json.Span, out var values))
        {
            return false;
        }
        if (!plan.TryReadValues(utf8Json, values, out var arguments))
        {
            return false;
        }
        try
        {
            value = (T)plan.Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
            return true;
        }
        catch (Exception)
        {
            // Read whole again, the record's refusal surfaces as the serialiser surfaces it.
            return false;
        }
    }

    /// <summary>Where one property's value lies in the text.</summary>
    private readonly record struct Slice(int Parameter, int Start, int Length);

    /// <summary>How a record type is read side by side: its constructor, and per property its name and reader.</summary>
    private sealed class Plan
    {
        private readonly byte[][] _names;
        private readonly JsonTypeInfo[] _readers;
        private readonly JsonReaderOptions _readerOptions;

        private Plan(ConstructorInfo constructor, byte[][] names, JsonTypeInfo[] readers, JsonReaderOptions readerOptions)
        {
            Constructor = constructor;
            _names = names;
            _readers = readers;
            _readerOptions = readerOptions;
        }

        public ConstructorInfo Constructor { get; }

        /// <summary>
        /// The plan for <paramref name="type"/>, or null when the serialiser does anything to it beyond calling its
        /// constructor with one argument per property, each read by its type's own converter: a converter of its
        /// own, polymorphism, callbacks, properties set after construction, a property with its own converter or
        /// number handling, extension data, or rules on nullability and required arguments.
        /// </summary>
        public static Plan? For(Type type, JsonSerializerOptions options)
        {
            if (options.RespectNullableAnnotations || options.RespectRequiredConstructorParameters || !options.IsReadOnly)
            {
                return null;
            }
            var info = options.GetTypeInfo(type);
            if (info.Kind != JsonTypeInfoKind.Object
                || info.Converter.GetType().Assembly != typeof(JsonSerializer).Assembly
                || info.CreateObject != null
                || info.PolymorphismOptions != null
                || info.OnDeserializing != null
                || info.OnDeserialized != null
                || info.NumberHandling != null
                || info.ConstructorAttributeProvider is not ConstructorInfo constructor)
            {
                return null;
            }
            var parameters = constructor.GetParameters();
            var names = new byte[parameters.Length][];
            var readers = new JsonTypeInfo[parameters.Length];
            foreach (var property in info.Properties)
            {
                if (property.AssociatedParameter is not { } parameter
                    || property.IsExtensionData
                    || property.CustomConverter != null
                    || property.NumberHandling != null
                    || property.IsRequired
                    || parameter.Position >= parameters.Length
                    || names[parameter.Position] != null
                    || parameter.ParameterType != parameters[parameter.Position].ParameterType)
                {
                    return null;
                }
                names[parameter.Position] = Encoding.UTF8.GetBytes(property.Name);
                readers[parameter.Position] = options.GetTypeInfo(parameter.ParameterType);
            }
            if (names.Length < 2 || names.Any(name => name == null))
            {
                return null;
            }
            var readerOptions = new JsonReaderOptions
            {
                AllowTrailingCommas = options.AllowTrailingCommas,
                CommentHandling = options.ReadCommentHandling,
                MaxDepth = options.MaxDepth,
            };
            return new Plan(constructor, names, readers, readerOptions);
        }

        /// <summary>
        /// Walks the whole text once with the serialiser's reader settings, so that it is known to be well formed
        /// and no deeper than allowed, and finds where each property's value lies; false unless the text is one
        /// object naming every property exactly once and nothing else.
        /// </summary>
        public bool TryFindValues(ReadOnlySpan<byte> utf8Json, out Slice[] values)
        {
            values = new Slice[_names.Length];
            var found = 0;
            try
            {
                var reader = new Utf8JsonReader(utf8Json, _readerOptions);
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                {
                    return false;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var parameter = ParameterNamed(ref reader);
                    if (parameter < 0 || values[parameter].Length != 0 || !reader.Read())
                    {
                        return false;
                    }
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    values[parameter] = new Slice(parameter, start, (int)reader.BytesConsumed - start);
                    found++;
                }
                return reader.TokenType == JsonTokenType.EndObject && !reader.Read() && found == _names.Length;
            }
            catch (JsonException)
            {
                return false;
            }
        }

        private int ParameterNamed(ref Utf8JsonReader reader)
        {
            for (var i = 0; i < _names.Length; i++)
            {
                if (reader.ValueTextEquals(_names[i]))
                {
                    return i;
                }
            }
            return -1;
        }

        /// <summary>
        /// Reads the values, the longest first, on up to <see cref="MaximumReaders"/> threads, the caller's among
        /// them, so that a thread slow to wake costs nothing but its share; false when any value fails to read.
        /// </summary>
        public bool TryReadValues(ReadOnlyMemory<byte> utf8Json, Slice[] values, out object?[] arguments)
        {
            var order = (Slice[])values.Clone();
            Array.Sort(order, static (a, b) => b.Length.CompareTo(a.Length));
            var read = new object?[values.Length];
            arguments = read;
            var failed = 0;
            var next = -1;
            void ReadAll()
            {
                int index;
                while (Volatile.Read(ref failed) == 0 && (index = Interlocked.Increment(ref next)) < order.Length)
                {
                    var slice = order[index];
                    try
                    {
                        read[slice.Parameter] = JsonSerializer.Deserialize(utf8Json.Span.Slice(slice.Start, slice.Length), _readers[slice.Parameter]);
                    }
                    catch (Exception)
                    {
                        // The text is read whole again by the caller, which fails as the serialiser fails.
                        Volatile.Write(ref failed, 1);
                    }
                }
            }
            Parallel.Invoke(
                new ParallelOptions { MaxDegreeOfParallelism = Math.Min(MaximumReaders, Environment.ProcessorCount) },
                Enumerable.Repeat((Action)ReadAll, Math.Min(MaximumReaders, order.Length)).ToArray());
            return failed == 0;
        }
    }
}
