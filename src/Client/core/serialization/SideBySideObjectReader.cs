using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kavel.Services.Serialization;

/// <summary>
/// Reads a large JSON object whose record takes every one of its properties through its constructor by reading
/// the properties' values side by side on helper threads, each with the converter the serialiser would give it,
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

    /// <summary>A list longer than this is read in runs of about this many bytes of its elements.</summary>
    private const int RunLength = 4 * 1024;

    /// <summary>
    /// How many threads at most read one text, the caller's own among them, and never more than the machine's cores
    /// less one: the walk over the text is the longest part of the read with this many, so more gain nothing.
    /// </summary>
    private const int MaximumReaders = 8;

    /// <summary>How many threads read one text here, the caller's own among them.</summary>
    private static int Readers => Math.Min(MaximumReaders, Environment.ProcessorCount - 1);

    private static readonly ConcurrentDictionary<(Type, JsonSerializerOptions), Plan?> Plans = new();

    private static ISideBySideFollower? _follower;

    /// <summary>
    /// What is done with each value as soon as it is read, on the thread that read it, while the others are still
    /// read; null for nothing. It never changes what is read.
    /// </summary>
    public static ISideBySideFollower? Follower
    {
        get => Volatile.Read(ref _follower);
        set => Volatile.Write(ref _follower, value);
    }

    /// <summary>
    /// Says that a text of about <paramref name="length"/> bytes is about to be read as a <typeparamref name="T"/>:
    /// when it is long enough and of a type read side by side, the helpers are woken now, while the caller still
    /// receives or inflates it, to wait a short while for it.
    /// </summary>
    public static void GetReady<T>(long length, JsonSerializerOptions options)
    {
        if (length >= MinimumLength && Readers >= 2 && PlanOf(typeof(T), options) != null)
        {
            Helpers.GetReady();
        }
    }

    private static Plan? PlanOf(Type type, JsonSerializerOptions options) =>
        Plans.GetOrAdd((type, options), static key => Plan.For(key.Item1, key.Item2));

    /// <summary>
    /// Reads <paramref name="utf8Json"/> as a <typeparamref name="T"/> side by side when its form allows it;
    /// false, with nothing read, when it does not or when a part fails to read. Each value read is handed to
    /// <paramref name="follower"/>, or else to <see cref="Follower"/>, when it follows records of the type.
    /// </summary>
    public static bool TryRead<T>(ReadOnlyMemory<byte> utf8Json, JsonSerializerOptions options, out T? value, ISideBySideFollower? follower = null)
    {
        value = default;
        if (utf8Json.Length < MinimumLength || Readers < 2)
        {
            return false;
        }
        var plan = PlanOf(typeof(T), options);
        if (plan == null)
        {
            return false;
        }
        follower ??= Follower;
        if (follower != null && !follower.Follows(typeof(T)))
        {
            follower = null;
        }
        var job = new Job(plan, utf8Json, follower);
        if (!job.TryRun(out var arguments))
        {
            return false;
        }
        try
        {
            value = (T)plan.Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, arguments, null);
        }
        catch (Exception)
        {
            // Read whole again, the record's refusal surfaces as the serialiser surfaces it.
            return false;
        }
        if (follower != null)
        {
            try
            {
                follower.Built(value!, job.Followed(arguments));
            }
            catch (Exception)
            {
                // What the follower made of the values is its own affair; the record read stands.
            }
        }
        return true;
    }

    /// <summary>How a record type is read side by side: its constructor, and per property its name and reader.</summary>
    private sealed class Plan
    {
        private readonly byte[][] _names;
        private readonly JsonTypeInfo[] _readers;
        private readonly bool[] _isList;
        private readonly MemberInfo?[] _members;

        /// <summary>How deep a property's value may nest here: two short of the options' limit, so that no value found is near it.</summary>
        private readonly int _depthLimit;

        private Plan(ConstructorInfo constructor, byte[][] names, JsonTypeInfo[] readers, MemberInfo?[] members, int maxDepth)
        {
            Constructor = constructor;
            _names = names;
            _readers = readers;
            _members = members;
            _isList = readers.Select(reader => reader.Kind == JsonTypeInfoKind.Enumerable
                && reader.Type.IsGenericType && reader.Type.GetGenericTypeDefinition() == typeof(List<>)
                && reader.Converter.GetType().Assembly == typeof(JsonSerializer).Assembly).ToArray();
            _depthLimit = (maxDepth == 0 ? 64 : maxDepth) - 2;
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
            if (options.RespectNullableAnnotations || options.RespectRequiredConstructorParameters || !options.IsReadOnly
                || options.AllowTrailingCommas || options.ReadCommentHandling != JsonCommentHandling.Disallow)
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
            var members = new MemberInfo?[parameters.Length];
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
                members[parameter.Position] = property.AttributeProvider as MemberInfo;
            }
            if (names.Length < 2 || names.Any(name => name == null))
            {
                return null;
            }
            return new Plan(constructor, names, readers, members, options.MaxDepth);
        }

        /// <summary>
        /// Finds where each property's value lies, and where each element of a value that is a list lies, with a
        /// walk over the text's structure alone (brackets, strings, the punctuation between the object's properties),
        /// much quicker than reading its tokens: each value is read by the serialiser's own reader afterwards, which
        /// judges everything inside it, so the walk only has to be sure of what lies between the values. False
        /// unless the text is one object naming every property exactly once, with nothing after it, nested well
        /// within the options' depth.
        /// </summary>
        public bool TryFindValues(ReadOnlySpan<byte> text, Job job)
        {
            var seen = new bool[_names.Length];
            var found = 0;
            var at = SkipWhitespace(text, 0);
            if (ByteAt(text, at) != (byte)'{')
            {
                return false;
            }
            at = SkipWhitespace(text, at + 1);
            while (ByteAt(text, at) == (byte)'"')
            {
                var nameEnd = StringEnd(text, at);
                if (nameEnd < 0)
                {
                    return false;
                }
                var parameter = ParameterNamed(text[(at + 1)..(nameEnd - 1)]);
                if (parameter < 0 || seen[parameter])
                {
                    return false;
                }
                seen[parameter] = true;
                at = SkipWhitespace(text, nameEnd);
                if (ByteAt(text, at) != (byte)':')
                {
                    return false;
                }
                at = SkipWhitespace(text, at + 1);
                var start = at;
                List<Range>? elements = null;
                var end = ByteAt(text, at) == (byte)'[' ? ListEnd(text, at, _depthLimit, elements = new List<Range>()) : ValueEnd(text, at, _depthLimit);
                if (end < 0)
                {
                    return false;
                }
                if (!job.Publish(parameter, start, end - start, elements))
                {
                    return false;
                }
                found++;
                at = SkipWhitespace(text, end);
                if (ByteAt(text, at) == (byte)',')
                {
                    at = SkipWhitespace(text, at + 1);
                    continue;
                }
                if (ByteAt(text, at) != (byte)'}')
                {
                    return false;
                }
                return SkipWhitespace(text, at + 1) == text.Length && found == _names.Length;
            }
            return false;
        }

        private int ParameterNamed(ReadOnlySpan<byte> name)
        {
            for (var i = 0; i < _names.Length; i++)
            {
                if (name.SequenceEqual(_names[i]))
                {
                    return i;
                }
            }
            return -1;
        }

        public int Count => _names.Length;

        public bool CanReadInRuns(int parameter) => _isList[parameter];

        public JsonTypeInfo ReaderOf(int parameter) => _readers[parameter];

        /// <summary>The record's property or field whose value the parameter takes, when the serialiser knows it.</summary>
        public MemberInfo? MemberOf(int parameter) => _members[parameter];

        /// <summary>A run of a list's elements, read as a list of its own: the elements with brackets around them.</summary>
        public static object? ReadRun(ReadOnlySpan<byte> elements, JsonTypeInfo list)
        {
            var text = ArrayPool<byte>.Shared.Rent(elements.Length + 2);
            try
            {
                text[0] = (byte)'[';
                elements.CopyTo(text.AsSpan(1));
                text[elements.Length + 1] = (byte)']';
                return JsonSerializer.Deserialize(text.AsSpan(0, elements.Length + 2), list);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(text);
            }
        }
    }

    /// <summary>One piece of work: a property's whole value, or a run of its list's elements, the first of them at <paramref name="FirstElement"/>.</summary>
    private readonly record struct Part(int Parameter, int Start, int Length, bool IsRun, int FirstElement = -1);

    /// <summary>
    /// One text read side by side. The caller walks the text and hands each value (or run of a long list's elements)
    /// out as soon as it is found; up to <see cref="Readers"/> less one helpers (<see cref="Helpers"/>) read them
    /// as they come, and the caller joins them once its walk is done. A helper slow to start costs nothing but its
    /// share, and none touches the text once the caller has returned.
    /// </summary>
    private sealed class Job
    {
        private readonly Plan _plan;
        private readonly ReadOnlyMemory<byte> _text;
        private readonly Part[] _parts;
        private readonly object?[] _read;
        private readonly ISideBySideFollower? _follower;
        private readonly object?[]? _followed;
        private int _published;
        private int _next = -1;
        private int _reading;
        private int _walked;
        private int _failed;

        public Job(Plan plan, ReadOnlyMemory<byte> text, ISideBySideFollower? follower)
        {
            _plan = plan;
            _text = text;
            _follower = follower;
            // Every run but a list's last holds at least RunLength bytes, so this many parts is the most a text can give.
            _parts = new Part[2 * plan.Count + text.Length / RunLength + 1];
            _read = new object?[_parts.Length];
            _followed = follower == null ? null : new object?[_parts.Length];
        }

        public bool TryRun(out object?[] arguments)
        {
            arguments = [];
            Helpers.Wake(this, Readers - 1);
            var found = false;
            try
            {
                found = _plan.TryFindValues(_text.Span, this);
            }
            catch (Exception)
            {
                // Left to the serialiser, as any text the walk can't follow.
            }
            finally
            {
                if (!found)
                {
                    Volatile.Write(ref _failed, 1);
                }
                Volatile.Write(ref _walked, 1);
                if (found)
                {
                    ReadParts();
                }
                var spin = new SpinWait();
                while (Volatile.Read(ref _reading) != 0)
                {
                    spin.SpinOnce(sleep1Threshold: -1);
                }
            }
            return Volatile.Read(ref _failed) == 0 && TryPutTogether(out arguments);
        }

        /// <summary>Hands out one value found by the walk, a long list as runs of its elements; false when there is no room left.</summary>
        public bool Publish(int parameter, int start, int length, List<Range>? elements)
        {
            if (elements is not { Count: > 1 } || length <= RunLength || !_plan.CanReadInRuns(parameter))
            {
                return TryAdd(new Part(parameter, start, length, IsRun: false));
            }
            var first = 0;
            for (var last = 0; last < elements.Count; last++)
            {
                var runStart = elements[first].Start.Value;
                var runEnd = elements[last].End.Value;
                if (runEnd - runStart >= RunLength || last == elements.Count - 1)
                {
                    if (!TryAdd(new Part(parameter, runStart, runEnd - runStart, IsRun: true, first)))
                    {
                        return false;
                    }
                    first = last + 1;
                }
            }
            return true;
        }

        private bool TryAdd(Part part)
        {
            var at = _published;
            if (at == _parts.Length)
            {
                return false;
            }
            _parts[at] = part;
            Volatile.Write(ref _published, at + 1);
            return true;
        }

        public void Help()
        {
            Interlocked.Increment(ref _reading);
            try
            {
                ReadParts();
            }
            finally
            {
                Interlocked.Decrement(ref _reading);
            }
        }

        /// <summary>Reads parts as they are handed out until the walk is done and none is left, or one has failed.</summary>
        private void ReadParts()
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _failed) == 0)
            {
                var index = Interlocked.Increment(ref _next);
                while (index >= Volatile.Read(ref _published))
                {
                    if (Volatile.Read(ref _walked) == 1 && index >= Volatile.Read(ref _published) || Volatile.Read(ref _failed) == 1)
                    {
                        return;
                    }
                    spin.SpinOnce(sleep1Threshold: -1);
                }
                var part = _parts[index];
                try
                {
                    var text = _text.Span.Slice(part.Start, part.Length);
                    _read[index] = part.IsRun ? Plan.ReadRun(text, _plan.ReaderOf(part.Parameter)) : JsonSerializer.Deserialize(text, _plan.ReaderOf(part.Parameter));
                }
                catch (Exception)
                {
                    // The text is read whole again by the caller, which fails as the serialiser fails.
                    Volatile.Write(ref _failed, 1);
                    continue;
                }
                Follow(index, part);
            }
        }

        /// <summary>Hands the value just read to the follower, here, while it is fresh in this thread's cache.</summary>
        private void Follow(int index, Part part)
        {
            if (_follower == null || _plan.MemberOf(part.Parameter) is not { } member)
            {
                return;
            }
            try
            {
                _followed![index] = _follower.Follow(member, _read[index], part.FirstElement);
            }
            catch (Exception)
            {
                // Nothing followed for this part: the follower does its work later without it.
            }
        }

        /// <summary>
        /// In the text's order, each part's member, the argument built of it (a whole list for a run) and what the
        /// follower made of it.
        /// </summary>
        public IReadOnlyList<SideBySideFollowed> Followed(object?[] arguments)
        {
            var followed = new SideBySideFollowed[_published];
            for (var index = 0; index < followed.Length; index++)
            {
                var part = _parts[index];
                followed[index] = new SideBySideFollowed(_plan.MemberOf(part.Parameter), arguments[part.Parameter], _followed![index]);
            }
            return followed;
        }

        /// <summary>
        /// The constructor's arguments. A list read in runs is put together from its runs in the order they were handed
        /// out, which is the text's, an element at a time, as the serialiser fills one.
        /// </summary>
        private bool TryPutTogether(out object?[] arguments)
        {
            arguments = new object?[_plan.Count];
            IList?[] lists = new IList?[_plan.Count];
            for (var index = 0; index < _published; index++)
            {
                var part = _parts[index];
                if (!part.IsRun)
                {
                    arguments[part.Parameter] = _read[index];
                    continue;
                }
                if (_read[index] is not IList elements)
                {
                    return false;
                }
                var list = lists[part.Parameter] ??= (IList)Activator.CreateInstance(_plan.ReaderOf(part.Parameter).Type)!;
                foreach (var element in elements)
                {
                    list.Add(element);
                }
            }
            for (var parameter = 0; parameter < lists.Length; parameter++)
            {
                if (lists[parameter] is { } list)
                {
                    arguments[parameter] = list;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// The threads that read texts beside their callers. The thread pool starts its threads for queued work one after
    /// another, each woken by the one before, so that on a busy machine a text was often read by two threads where
    /// more were asked for; these are each given the text at once. A sleeping thread takes some tens of microseconds
    /// to come up once woken, and waking it costs its waker a few: so the caller wakes only the first, each helper
    /// woken wakes two more before it reads, and a caller that knows a large text is coming (<see cref="GetReady"/>)
    /// has them woken while it still receives or inflates the text, to wait a short while for it. A helper busy with
    /// another text is stood in for by the thread pool.
    /// </summary>
    private static class Helpers
    {
        /// <summary>How long a helper woken ahead waits for its text before it goes back to sleep.</summary>
        private static readonly long ReadyWait = System.Diagnostics.Stopwatch.Frequency / 2000;

        private static readonly Lazy<Helper[]> All = new(() =>
            Enumerable.Range(0, Math.Max(0, Readers - 1)).Select(at => new Helper(at)).ToArray());

        /// <summary>Wakes every sleeping helper to wait for a text to come.</summary>
        public static void GetReady()
        {
            var helpers = All.Value;
            var woken = new Helper?[helpers.Length];
            var taken = 0;
            foreach (var helper in helpers)
            {
                if (helper.TryGive(Helper.Waiting, woken, taken))
                {
                    woken[taken++] = helper;
                }
            }
            if (taken > 0)
            {
                woken[0]!.Signal();
            }
        }

        public static void Wake(Job job, int count)
        {
            var helpers = All.Value;
            var woken = new Helper?[count];
            var taken = 0;
            for (var i = 0; i < count; i++)
            {
                if (i < helpers.Length && helpers[i].TryHandTo(job))
                {
                    // Awake or being woken already, it takes the job as soon as it looks.
                    continue;
                }
                if (i < helpers.Length && helpers[i].TryGive(job, woken, taken))
                {
                    woken[taken++] = helpers[i];
                }
                else
                {
                    ThreadPool.UnsafeQueueUserWorkItem(static job => job.Help(), job, preferLocal: false);
                }
            }
            if (taken > 0)
            {
                woken[0]!.Signal();
            }
        }

        private sealed class Helper
        {
            /// <summary>What a helper woken ahead holds until its text comes.</summary>
            public static readonly object Waiting = new();

            private readonly SemaphoreSlim _signal = new(0);

            /// <summary>Null while the helper sleeps, <see cref="Waiting"/> while it waits for a text, else the text's job.</summary>
            private object? _job;

            /// <summary>The helpers woken with this one, in the order they were taken, and this one's place among them.</summary>
            private Helper?[] _woken = [];
            private int _place;

            public Helper(int at)
            {
                new Thread(Run) { IsBackground = true, Name = "Side-by-side reader " + at.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Start();
            }

            /// <summary>
            /// Takes a sleeping helper for <paramref name="job"/> (a job, or <see cref="Waiting"/>) as the
            /// <paramref name="place"/>th of <paramref name="woken"/>; false when it is not asleep. It starts once signalled.
            /// </summary>
            public bool TryGive(object job, Helper?[] woken, int place)
            {
                if (Interlocked.CompareExchange(ref _job, job, null) != null)
                {
                    return false;
                }
                _woken = woken;
                _place = place;
                return true;
            }

            /// <summary>Hands <paramref name="job"/> to a helper waiting for a text; false when it is not waiting.</summary>
            public bool TryHandTo(Job job) => Interlocked.CompareExchange(ref _job, job, Waiting) == Waiting;

            public void Signal() => _signal.Release();

            private void Run()
            {
                while (true)
                {
                    _signal.Wait();
                    // The helpers after this one in a tree of two per helper: all are up after a few wake-ups, and the
                    // caller has paid for one.
                    var woken = _woken;
                    var place = _place;
                    for (var next = 2 * place + 1; next <= 2 * place + 2 && next < woken.Length; next++)
                    {
                        woken[next]?.Signal();
                    }
                    if (AwaitJob() is { } job)
                    {
                        try
                        {
                            job.Help();
                        }
                        catch (Exception)
                        {
                            // A part that fails is the job's affair, recorded in it; the helper goes on.
                        }
                        _woken = [];
                        Volatile.Write(ref _job, null);
                    }
                }
            }

            /// <summary>The job given, waited for a while when the helper was woken ahead of it; null when none came.</summary>
            private Job? AwaitJob()
            {
                var spin = new SpinWait();
                var since = System.Diagnostics.Stopwatch.GetTimestamp();
                while (true)
                {
                    if (Volatile.Read(ref _job) is Job given)
                    {
                        return given;
                    }
                    if (System.Diagnostics.Stopwatch.GetTimestamp() - since > ReadyWait)
                    {
                        // Back to sleep, unless a job comes in the meantime; whoever wakes it next gives it its list.
                        _woken = [];
                        if (Interlocked.CompareExchange(ref _job, null, Waiting) == Waiting)
                        {
                            return null;
                        }
                        continue;
                    }
                    spin.SpinOnce(sleep1Threshold: -1);
                }
            }
        }
    }

    /// <summary>How many bytes of a string are looked at one by one before the rest is searched for its end.</summary>
    private const int ShortString = 24;

    private static readonly SearchValues<byte> InString = SearchValues.Create("\"\\"u8);

    private static byte ByteAt(ReadOnlySpan<byte> text, int at) => (uint)at < (uint)text.Length ? text[at] : (byte)0;

    private static int SkipWhitespace(ReadOnlySpan<byte> text, int at)
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
        {
            at++;
        }
        return at;
    }

    /// <summary>The end of the string whose opening quote is at <paramref name="at"/>, just past its closing quote; -1 when it has none.</summary>
    private static int StringEnd(ReadOnlySpan<byte> text, int at)
    {
        at++;
        // Most strings of a reply are a few bytes long: looked at a byte at a time first, which costs less than a
        // vector search set up for each.
        for (var stop = Math.Min(text.Length, at + ShortString); at < stop; at++)
        {
            if (text[at] == (byte)'"')
            {
                return at + 1;
            }
            if (text[at] == (byte)'\\')
            {
                at++;
            }
        }
        while (at < text.Length)
        {
            var next = text[at..].IndexOfAny(InString);
            if (next < 0)
            {
                return -1;
            }
            at += next;
            if (text[at] == (byte)'"')
            {
                return at + 1;
            }
            at += 2;
        }
        return -1;
    }

    /// <summary>
    /// The end of the value starting at <paramref name="at"/>: a string, an object or list matched bracket for
    /// bracket (strings skipped), or a bare word or number up to the next punctuation. -1 when it has no end or
    /// nests deeper than <paramref name="depthLimit"/>; whether it is well formed inside is left to its reader.
    /// </summary>
    private static int ValueEnd(ReadOnlySpan<byte> text, int at, int depthLimit)
    {
        switch (ByteAt(text, at))
        {
            case (byte)'"':
                return StringEnd(text, at);
            case (byte)'{' or (byte)'[':
                // Brackets and strings follow one another within a few bytes in a reply's records: a byte at a time
                // goes faster here than a vector search for each.
                var depth = 0;
                while (at < text.Length)
                {
                    switch (text[at])
                    {
                        case (byte)'"':
                            at = StringEnd(text, at);
                            if (at < 0)
                            {
                                return -1;
                            }
                            continue;
                        case (byte)'{' or (byte)'[':
                            if (++depth > depthLimit)
                            {
                                return -1;
                            }
                            break;
                        case (byte)'}' or (byte)']':
                            if (--depth == 0)
                            {
                                return at + 1;
                            }
                            break;
                        case (byte)'\\':
                            return -1;
                    }
                    at++;
                }
                return -1;
            default:
                var start = at;
                while (at < text.Length && text[at] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r'))
                {
                    at++;
                }
                return at > start ? at : -1;
        }
    }

    /// <summary>The end of the list starting at <paramref name="at"/>, with where each of its elements lies; -1 as for <see cref="ValueEnd"/>.</summary>
    private static int ListEnd(ReadOnlySpan<byte> text, int at, int depthLimit, List<Range> elements)
    {
        at = SkipWhitespace(text, at + 1);
        if (ByteAt(text, at) == (byte)']')
        {
            return at + 1;
        }
        while (true)
        {
            var end = ValueEnd(text, at, depthLimit - 1);
            if (end < 0)
            {
                return -1;
            }
            elements.Add(at..end);
            at = SkipWhitespace(text, end);
            switch (ByteAt(text, at))
            {
                case (byte)',':
                    at = SkipWhitespace(text, at + 1);
                    break;
                case (byte)']':
                    return at + 1;
                default:
                    return -1;
            }
        }
    }
}

/// <summary>One part of a record read side by side: the member it is read for, the argument built of it, and what the follower made of it.</summary>
internal readonly record struct SideBySideFollowed(MemberInfo? Member, object? Argument, object? Result);

/// <summary>
/// Work done on each value of a record read side by side, on the thread that read it, as soon as it is read; it
/// must not change the value.
/// </summary>
internal interface ISideBySideFollower
{
    /// <summary>Whether records of <paramref name="record"/>'s type are followed at all.</summary>
    bool Follows(Type record);

    /// <summary>
    /// What the follower makes of <paramref name="value"/>, read for <paramref name="member"/>: the whole value, or
    /// a run of a list's elements whose first is at <paramref name="firstElement"/> in the list (-1 for a whole value).
    /// Called on any thread; an exception leaves the part with nothing.
    /// </summary>
    object? Follow(MemberInfo member, object? value, int firstElement);

    /// <summary>Called on the reading thread once the record is built, with its parts in the text's order.</summary>
    void Built(object record, IReadOnlyList<SideBySideFollowed> parts);
}
