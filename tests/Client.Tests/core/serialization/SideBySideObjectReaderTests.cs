/*
 * Checks that SideBySideObjectReader either reads a long JSON text into the same record as
 * JsonSerializer does, or returns false and leaves the text to it. Nearly all texts come from
 * Written, one serialised Catalogue, which Texts alters case by case together with the answer
 * TryRead must give. Outcome turns a read or a failure into a string, so that the two readers can
 * be compared. Recorder and HelperWatch are followers handed to TryRead: the first notes the
 * values and parts it is given, the second whether another thread took part.
 * WireJsonOptions.Shared is used for both readers, since a comparison under different options
 * would prove nothing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Services.Serialization;
using SharedContracts.DTOs.Inventory;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.Core.Serialization;

public class SideBySideObjectReaderTests
{
    private readonly SerializationService _service = new();

    /// <summary>A record like a game data reply: every property through the constructor, long lists, a family, a free-form value.</summary>
    public sealed class Catalogue(List<InventoryItemBaseDto> items, List<Entry>? entries, Entry? lead, long stamp, string? title, JsonElement extra)
    {
        public List<InventoryItemBaseDto> Items { get; } = items;

        public List<Entry>? Entries { get; } = entries;

        public Entry? Lead { get; } = lead;

        public long Stamp { get; } = stamp;

        public string? Title { get; } = title;

        public JsonElement Extra { get; } = extra;
    }

    /// <summary>
    /// Serves as a single value, as the element of a long list and, in the follower test, as the
    /// record being read.
    /// </summary>
    public sealed class Entry(string name, List<int> counts)
    {
        public string Name { get; } = name;

        public List<int> Counts { get; } = counts;
    }

    /// <summary>A record the serialiser does more to than call its constructor: a property set afterwards.</summary>
    public sealed class Settable(List<Entry> entries, long stamp)
    {
        public List<Entry> Entries { get; } = entries;

        public long Stamp { get; } = stamp;

        /// <summary>
        /// Has no constructor parameter, so it must be set after construction; this alone sets the
        /// class apart from records the reader takes.
        /// </summary>
        public string? Note { get; set; }
    }

    /// <summary>About 40 KB: long enough to be read side by side, its lists long enough to be read in runs.</summary>
    private static readonly string Written = JsonSerializer.Serialize(
        new Catalogue(
            Enumerable.Range(0, 160).Select(i => (InventoryItemBaseDto)new InventoryItemFishDto(Id(i), Id(i + 1000), $"fish_{i}", i % 7)).ToList(),
            Enumerable.Range(0, 120).Select(i => new Entry($"entry {i} é", [i, i + 1, -i])).ToList(),
            new Entry("lead", []),
            1_700_000_000_123,
            "T",
            JsonDocument.Parse("{\"a\":[1,{\"b\":null}]}").RootElement),
        WireJsonOptions.Shared);

    /// <summary>
    /// Writes the number as the first eight hex digits: 10 gives
    /// 0000000a-0000-4000-8000-000000000001. Item ids use 0 to 159 and user ids 1000 to 1159, so no
    /// two are equal and a mixed-up value would show.
    /// </summary>
    private static Guid Id(int i) => new($"{i:x8}-0000-4000-8000-000000000001");

    /// <summary>
    /// Gives empty lists inside one another: a depth of 3 gives [[[]]].
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// Parses Written, lets the caller reorder or drop top-level properties, and writes the result
    /// anew. The default encoder escapes non-ASCII letters, so é comes out as an escape here though
    /// the value read from it is the same.
    /// </summary>
    private static string Reordered(Func<IEnumerable<KeyValuePair<string, JsonNode?>>, IEnumerable<KeyValuePair<string, JsonNode?>>> change, bool indented = false)
    {
        var node = JsonNode.Parse(Written)!.AsObject();
        // A JsonNode can have only one parent, so each value is cloned before it goes into the new
        // object; adding the original would throw.
        var properties = change(node.Select(p => KeyValuePair.Create(p.Key, p.Value?.DeepClone()))).ToList();
        return new JsonObject(properties).ToJsonString(new JsonSerializerOptions { WriteIndented = indented });
    }

    /// <summary>
    /// Each entry pairs a text, built only when its test asks for it, with whether TryRead must
    /// read it itself. The nesting cases count the outer object and Extra as two levels: 61 lists
    /// reach depth 63, 62 reach 64 and 64 reach 66. In the case of a property named twice in place
    /// of a missing one, the number of properties is still six, so counting them would not reveal
    /// it. The unknown family member is the last item only, as no other is followed by a closing
    /// bracket.
    /// </summary>
    private static readonly Dictionary<string, (Func<string> Text, bool SideBySide)> Texts = new()
    {
        ["as written"] = (() => Written, true),
        ["properties in another order, non-ASCII escaped"] = (() => Reordered(p => p.Reverse()), true),
        ["whitespace between every token"] = (() => Reordered(p => p, indented: true), true),
        ["a text holding quotes, brackets and backslashes"] = (() => Written.Replace("\"Title\":\"T\"", "\"Title\":\"a \\\" ] } [ { \\\\\""), true),
        ["null and empty values"] = (() => Written.Replace("\"Lead\":{\"Name\":\"lead\",\"Counts\":[]}", "\"Lead\":null").Replace("\"Title\":\"T\"", "\"Title\":null"), true),
        ["a value nested well within the limit"] = (() => Written.Replace("\"Extra\":{", $"\"Extra\":{{\"deep\":{Nested(61)},"), true),
        // Read whole, as before: the text is not of the plainest form, or comes near a limit.
        ["a value nested to the limit"] = (() => Written.Replace("\"Extra\":{", $"\"Extra\":{{\"deep\":{Nested(62)},"), false),
        ["a property the record does not have"] = (() => "{\"Unknown\":[1,{\"x\":2}]," + Written[1..], false),
        ["a property missing"] = (() => Reordered(p => p.Where(property => property.Key != "Title")), false),
        ["a property named twice"] = (() => "{\"Stamp\":1," + Written[1..], false),
        ["a property named twice in place of one missing"] = (() => "{\"Stamp\":1," + Reordered(p => p.Where(property => property.Key != "Title"))[1..], false),
        ["a property name with an escape"] = (() => Written.Replace("\"Stamp\":", "\"St\\u0061mp\":"), false),
        ["a JSON null padded with whitespace"] = (() => "null" + new string(' ', 20_000), false),
        // Malformed: whoever reads it must fail as the serialiser does.
        ["a value nested past the limit"] = (() => Written.Replace("\"Extra\":{", $"\"Extra\":{{\"deep\":{Nested(64)},"), false),
        ["a trailing comma"] = (() => Written[..^1] + ",}", false),
        ["text after the object"] = (() => Written + "x", false),
        ["a second object after the first"] = (() => Written + "{}", false),
        ["a comment between properties"] = (() => "{/* c */" + Written[1..], false),
        ["a bad escape in a text"] = (() => Written.Replace("\"Title\":\"T\"", "\"Title\":\"\\q\""), false),
        ["an unclosed list inside a list"] = (() => Written.Replace("\"Counts\":[0,1,0]", "\"Counts\":[0,1,0}"), false),
        ["a text where a number belongs"] = (() => Written.Replace("\"Stamp\":1700000000123", "\"Stamp\":\"1700000000123\""), false),
        ["a list element of the wrong kind"] = (() => Written.Replace("\"Counts\":[3,4,-3]", "\"Counts\":[3,\"4\",-3]"), false),
        ["a family member of no known class"] = (() => Written.Replace("\"_type\":\"InventoryItemFishDto\"}]", "\"_type\":\"NoSuchDto\"}]"), false),
        ["the object left open"] = (() => Written[..^1], false),
    };

    /// <summary>
    /// Only the names go to the theory, which keeps the test names short; the text is looked up by
    /// name in the test.
    /// </summary>
    public static TheoryData<string> TextNames => new(Texts.Keys);

    /// <summary>
    /// Makes reads comparable: a value becomes its JSON, as Catalogue has no equality of its own,
    /// and a failure becomes its exception type and message. Two readers agree only if they give
    /// the same data or fail with the same words.
    /// </summary>
    private static string Outcome(Func<Catalogue?> read)
    {
        try
        {
            return read() is { } value ? "read: " + JsonSerializer.Serialize(value, WireJsonOptions.Shared) : "read: null";
        }
        catch (Exception failure)
        {
            return $"failed: {failure.GetType().FullName}: {failure.Message}";
        }
    }

    [Theory]
    [MemberData(nameof(TextNames))]
    public void A_large_text_reads_as_the_serialiser_reads_it_whole_and_fails_as_it_fails(string name)
    {
        var (text, sideBySide) = Texts[name];
        var bytes = Encoding.UTF8.GetBytes(text());
        // Below the minimum length a refusal would say nothing about the form of the text, which
        // is what the case is for.
        Assert.True(bytes.Length >= SideBySideObjectReader.MinimumLength, $"{bytes.Length} bytes");
        // Replace returns the text unchanged when it finds no match, so a case whose pattern no
        // longer fits Written would otherwise test nothing.
        Assert.True(name == "as written" || text() != Written, "the case changes the text");

        // The plain serialiser sets the expected outcome, for failures as well as for values.
        var whole = Outcome(() => JsonSerializer.Deserialize<Catalogue>(bytes, WireJsonOptions.Shared));
        var service = Outcome(() => _service.Deserialize<Catalogue>(new ReadOnlyMemory<byte>(bytes)));
        Catalogue? direct = null;
        var readSideBySide = false;
        // Stores the returned flag besides the value, because the outcome string alone cannot tell
        // a refusal from a null record: both give "read: null".
        var side = Outcome(() => (readSideBySide = SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out direct)) ? direct : null);

        // Holds for each case: whether the service reads side by side or falls back, its caller
        // sees what the serialiser would give.
        Assert.Equal(whole, service);
        Assert.Equal(sideBySide, readSideBySide);
        if (sideBySide)
        {
            // Compared only when the reader took the text. After a refusal there is no record to
            // compare, and the service's result has been checked already.
            Assert.Equal(whole, side);
            // Rules out a case that counts as read side by side merely because both readers failed
            // alike.
            Assert.StartsWith("read: ", whole);
        }
    }

    [Fact]
    public void A_list_read_in_runs_keeps_its_elements_in_order_and_its_family_members_as_their_classes()
    {
        var bytes = Encoding.UTF8.GetBytes(Written);

        Assert.True(SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out Catalogue? read));

        // Runs can finish in any order on different threads, so the numbered names show whether
        // they were joined in the order of the text.
        Assert.Equal(Enumerable.Range(0, 160).Select(i => $"fish_{i}"), read!.Items.Select(item => item.ConfigId));
        Assert.All(read.Items, item => Assert.IsType<InventoryItemFishDto>(item));
        Assert.Equal(Enumerable.Range(0, 120).Select(i => $"entry {i} é"), read.Entries!.Select(entry => entry.Name));
        // The last entry has i = 119, which gives 119, 120 and -119; it shows that the end of the
        // final run is not lost.
        Assert.Equal([119, 120, -119], read.Entries![^1].Counts);
        // Even the room reserved in the list must match the serialiser's, not only its contents.
        Assert.Equal(JsonSerializer.Deserialize<Catalogue>(bytes, WireJsonOptions.Shared)!.Items.Capacity, read.Items.Capacity);
    }

    /// <summary>Notes every value it is handed; throws for one member's values when told to; follows catalogues only.</summary>
    private sealed class Recorder(string? throwsFor = null) : ISideBySideFollower
    {
        /// <summary>
        /// Follow may be called from several threads at once, so the queue must be a concurrent
        /// one. Its order is that of arrival, not of the text.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<(string Member, object? Value, int FirstElement)> Followed { get; } = new();

        public List<(object Record, IReadOnlyList<SideBySideFollowed> Parts)> Built { get; } = new();

        public bool Follows(Type record) => record == typeof(Catalogue);

        public object? Follow(System.Reflection.MemberInfo member, object? value, int firstElement)
        {
            // Noted before the throw below, so a refused value still counts as followed. The
            // returned pair of name and first element lets the test match each result to its call.
            Followed.Enqueue((member.Name, value, firstElement));
            return member.Name == throwsFor ? throw new InvalidOperationException("refused") : (member.Name, firstElement);
        }

        /// <summary>
        /// Implemented explicitly because the class already has a property of the same name.
        /// </summary>
        void ISideBySideFollower.Built(object record, IReadOnlyList<SideBySideFollowed> parts) => Built.Add((record, parts));
    }

    [Fact]
    public void Each_value_read_is_followed_once_a_long_list_a_run_at_a_time_from_its_first_element_and_comes_back_with_the_record()
    {
        var bytes = Encoding.UTF8.GetBytes(Written);
        // Lead is refused to show that one failing value harms neither the record nor the other
        // parts.
        var recorder = new Recorder(throwsFor: nameof(Catalogue.Lead));

        Assert.True(SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out Catalogue? read, recorder));

        Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<Catalogue>(bytes, WireJsonOptions.Shared), WireJsonOptions.Shared),
            JsonSerializer.Serialize(read, WireJsonOptions.Shared));
        var (record, parts) = Assert.Single(recorder.Built);
        // The follower must be handed the very object the caller gets, not an equal copy.
        Assert.Same(read, record);
        // Each call to Follow yields one part, the refused one included.
        Assert.Equal(recorder.Followed.Count, parts.Count);
        // In the text's order: each member once, but a long list as runs that follow one another without a gap.
        Assert.Equal(["Items", "Entries", "Lead", "Stamp", "Title", "Extra"], parts.Select(part => part.Member!.Name).Distinct());
        foreach (var list in new[] { nameof(Catalogue.Items), nameof(Catalogue.Entries) })
        {
            // Sorted by first element, as the calls arrive in whatever order the threads finish.
            var runs = recorder.Followed.Where(followed => followed.Member == list).OrderBy(followed => followed.FirstElement).ToList();
            // With a single run the check for gaps below would pass without testing anything.
            Assert.True(runs.Count > 1, $"{list} read in {runs.Count} run(s)");
            var next = 0;
            foreach (var run in runs)
            {
                // The run must start where the previous one ended: after a run of 40 elements from
                // 0, the next has to start at 40. A gap, an overlap or a repeated run fails here.
                Assert.Equal(next, run.FirstElement);
                next += ((System.Collections.IList)run.Value!).Count;
            }
            // The lengths of the runs must add up to the whole list, 160 items or 120 entries, so
            // a missing last run is noticed too.
            Assert.Equal(list == nameof(Catalogue.Items) ? read!.Items.Count : read!.Entries!.Count, next);
            // Follow saw only a run, but each part's argument is the finished list itself, the
            // same instance the record holds.
            Assert.All(parts.Where(part => part.Member!.Name == list), part => Assert.Same(list == nameof(Catalogue.Items) ? read.Items : read.Entries, part.Argument));
            // The runs were sorted above while the parts are taken as they come, so this also
            // proves that the parts stand in the order of the elements.
            Assert.Equal(runs.Select(run => (object?)(list, run.FirstElement)), parts.Where(part => part.Member!.Name == list).Select(part => part.Result));
        }
        // A value that is not a run of a list is given -1 as its first element, which keeps it
        // apart from a run starting at 0.
        Assert.Equal(-1, Assert.Single(recorder.Followed, followed => followed.Member == nameof(Catalogue.Title)).FirstElement);
        // A follower that fails on a value leaves that part with nothing, and the record read as it is.
        Assert.Null(Assert.Single(parts, part => part.Member!.Name == nameof(Catalogue.Lead)).Result);
        Assert.Equal(read!.Stamp, Assert.Single(parts, part => part.Member!.Name == nameof(Catalogue.Stamp)).Argument);
    }

    /// <summary>
    /// Follows catalogues; on the caller's own thread it holds the read until another thread has read a part too, so
    /// that a read no helper takes part in fails instead of being read by the caller alone.
    /// </summary>
    private sealed class HelperWatch(int caller) : ISideBySideFollower
    {
        /// <summary>
        /// Written by helper threads while the caller polls it, hence the interlocked and volatile
        /// access.
        /// </summary>
        private int _byHelpers;
        private int _waited;

        public bool HelpersTookPart => Volatile.Read(ref _byHelpers) > 0;

        public bool Follows(Type record) => record == typeof(Catalogue);

        public object? Follow(System.Reflection.MemberInfo member, object? value, int firstElement)
        {
            // Any thread other than the one that called TryRead counts as a helper; it is noted
            // and let go at once.
            if (Environment.CurrentManagedThreadId != caller)
            {
                Interlocked.Increment(ref _byHelpers);
                return null;
            }
            // The caller waits on its first followed value only. The flag is set even when the 30
            // seconds run out, so a read without helpers ends in a failed assertion rather than in
            // one wait per part.
            if (Volatile.Read(ref _waited) == 0)
            {
                SpinWait.SpinUntil(() => HelpersTookPart, TimeSpan.FromSeconds(30));
                Volatile.Write(ref _waited, 1);
            }
            return null;
        }

        void ISideBySideFollower.Built(object record, IReadOnlyList<SideBySideFollowed> parts)
        {
        }
    }

    [Fact]
    public void Helpers_woken_ahead_take_the_text_that_comes_and_still_read_the_next_after_waiting_for_one_that_never_came()
    {
        var bytes = Encoding.UTF8.GetBytes(Written);
        var expected = JsonSerializer.Serialize(JsonSerializer.Deserialize<Catalogue>(bytes, WireJsonOptions.Shared), WireJsonOptions.Shared);

        // Reads the text once and checks both the record and that a helper took part; the phrase
        // passed in tells in the failure message which step it was.
        void ReadWithHelpers(string when)
        {
            // The id must be that of the thread calling TryRead, so the watch is made here, right
            // before the read, and anew each time as its counters are not reset.
            var watch = new HelperWatch(Environment.CurrentManagedThreadId);
            Assert.True(SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out Catalogue? read, watch));
            Assert.Equal(expected, JsonSerializer.Serialize(read, WireJsonOptions.Shared));
            Assert.True(watch.HelpersTookPart, $"no helper read a part {when}");
        }

        // Woken ahead, then given the text.
        SideBySideObjectReader.GetReady<Catalogue>(bytes.Length, WireJsonOptions.Shared);
        ReadWithHelpers("of a text announced");
        // Woken ahead for a text that never comes, then told of one too short and of a type not read side by side
        // (which wake nobody): they go back to sleep and are woken again by the next text.
        SideBySideObjectReader.GetReady<Catalogue>(bytes.Length, WireJsonOptions.Shared);
        // One byte under the minimum, the longest text that is still too short.
        SideBySideObjectReader.GetReady<Catalogue>(SideBySideObjectReader.MinimumLength - 1, WireJsonOptions.Shared);
        SideBySideObjectReader.GetReady<Settable>(bytes.Length, WireJsonOptions.Shared);
        ReadWithHelpers("after a text announced and never read");
        // Many texts announced and read at once from several threads, some announced twice, none lost.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            SideBySideObjectReader.GetReady<Catalogue>(bytes.Length, WireJsonOptions.Shared);
            // Announces 22 of the 64 texts twice (i = 0, 3, up to 63), so there are more
            // announcements than reads.
            if (i % 3 == 0)
            {
                SideBySideObjectReader.GetReady<Catalogue>(bytes.Length, WireJsonOptions.Shared);
            }
            // No follower is passed: with several callers competing for helpers, a read may be
            // done by its caller alone, and only the result is required.
            Assert.True(SideBySideObjectReader.TryRead(bytes, WireJsonOptions.Shared, out Catalogue? read));
            Assert.Equal(expected, JsonSerializer.Serialize(read, WireJsonOptions.Shared));
        });
        ReadWithHelpers("after reads side by side from several threads at once");
        // No announcement precedes this read, so helpers must also join when the text itself is
        // the first they hear of it.
        ReadWithHelpers("unannounced");
    }

    [Fact]
    public void A_follower_hears_nothing_of_a_record_it_does_not_follow_and_no_record_of_a_text_left_to_the_serialiser()
    {
        var recorder = new Recorder();
        // Long because of its 5000 numbers, so it is read side by side, but Recorder follows
        // catalogues only and must hear nothing of it.
        var entry = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Entry("long", Enumerable.Range(0, 5000).ToList()), WireJsonOptions.Shared));
        // A whole catalogue with a stray letter after it: the values are readable, yet the text as
        // a whole is not valid JSON.
        var trailing = Encoding.UTF8.GetBytes(Written + " x");

        Assert.True(SideBySideObjectReader.TryRead(entry, WireJsonOptions.Shared, out Entry? read, recorder));
        Assert.Equal(5000, read!.Counts.Count);
        Assert.Empty(recorder.Followed);
        Assert.False(SideBySideObjectReader.TryRead(trailing, WireJsonOptions.Shared, out Catalogue? _, recorder));
        // Only Built is checked here, as values may have been followed before the stray letter was
        // met; what must not happen is the report of a finished record.
        Assert.Empty(recorder.Built);
    }

    [Fact]
    public void A_short_text_a_record_with_a_property_set_afterwards_and_a_bare_list_are_left_to_the_serialiser()
    {
        var shortText = Encoding.UTF8.GetBytes("{\"Entries\":[],\"Stamp\":1}");
        // The 2000 entries make this text long, so its refusal is due to the property set
        // afterwards and not to its length.
        var settable = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(
            new Settable(Enumerable.Range(0, 2000).Select(i => new Entry($"e{i}", [i])).ToList(), 5) { Note = "n" }, WireJsonOptions.Shared));
        // The elements could be read side by side within a record, but here the outermost value is
        // a list, not an object.
        var list = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(Enumerable.Range(0, 2000).Select(i => new Entry($"e{i}", [i])).ToList(), WireJsonOptions.Shared));

        Assert.False(SideBySideObjectReader.TryRead(shortText, WireJsonOptions.Shared, out Settable? _));
        Assert.False(SideBySideObjectReader.TryRead(settable, WireJsonOptions.Shared, out Settable? _));
        Assert.False(SideBySideObjectReader.TryRead(list, WireJsonOptions.Shared, out List<Entry>? _));
        // Through the service the refused text is still read in full, including the property the
        // constructor does not set.
        Assert.Equal("n", _service.Deserialize<Settable>(new ReadOnlyMemory<byte>(settable))!.Note);
    }
}
