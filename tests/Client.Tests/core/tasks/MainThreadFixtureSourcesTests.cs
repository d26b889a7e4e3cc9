using System.Text.RegularExpressions;

namespace Tidecall.Client.Tests.Core.Tasks;

/// <summary>
/// A fixture that makes the engine's main thread the test thread's context (so that the game's continuations come
/// back to frames the test steps) turns every await of a test body that does not finish at once into work posted to
/// that main thread. The test framework awaits the body without stepping frames, so such a test waits for good and
/// holds its slot of the parallel run: a whole test run hangs, naming nothing. Test bodies over those fixtures are
/// synchronous and run their asynchronous part through <c>HeadlessHost.Await</c>, which runs what is posted. The
/// sources are read for it, since nothing fails until a loaded machine makes an await wait.
/// </summary>
public sealed partial class MainThreadFixtureSourcesTests
{
    [GeneratedRegex(@"SetSynchronizationContext\([^;]*MainThread[^;]*\)")]
    private static partial Regex InstallsMainThread();

    // A member's first line: an access modifier, then anything up to an opening parenthesis, not a statement.
    [GeneratedRegex(@"^\s*(public|internal|private|protected)\b[^;=\n]*\(", RegexOptions.Multiline)]
    private static partial Regex MemberStart();

    [GeneratedRegex(@"^\s*(?:public|internal|private|protected)\s+(?<name>\w+)\s*\(")]
    private static partial Regex ConstructorStart();

    [GeneratedRegex(@"\b(?:class|record)\s+(?<name>\w+)")]
    private static partial Regex DeclaredType();

    // A type declared at the top of a file (file-scoped namespaces leave it unindented).
    [GeneratedRegex(@"^(?:(?:public|internal|file|sealed|static|abstract|partial)\s+)*(?:class|record)\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"^\s*\[(?:Fact|Theory)\b[^\n]*\n(?:\s*\[[^\n]*\n)*\s*public\s+async\s+Task\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex AsyncTestMethod();

    /// <summary>The types of <paramref name="sources"/> whose constructor installs the main thread as the context.</summary>
    internal static HashSet<string> InstallingFixtures(IReadOnlyDictionary<string, string> sources)
    {
        var fixtures = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources.Values)
        {
            var declared = DeclaredType().Matches(source).Select(match => match.Groups["name"].Value).ToHashSet();
            var members = MemberStart().Matches(source);
            foreach (Match install in InstallsMainThread().Matches(source))
            {
                var member = members.LastOrDefault(start => start.Index < install.Index);
                var constructor = member == null ? null : ConstructorStart().Match(member.Value);
                if (constructor is { Success: true } && declared.Contains(constructor.Groups["name"].Value))
                {
                    fixtures.Add(constructor.Groups["name"].Value);
                }
            }
        }
        return fixtures;
    }

    /// <summary>
    /// The files of <paramref name="sources"/> with a constructor that installs the main thread and no
    /// <c>Dispose</c> that sets the context back. Left installed, the main thread of a disposed runtime stays the
    /// context of a thread of the test framework, and the framework's own awaits there resume on it.
    /// </summary>
    internal static List<string> FixturesLeavingTheMainThreadInstalled(IReadOnlyDictionary<string, string> sources) =>
        sources.Where(file => InstallingFixtures(new Dictionary<string, string> { [file.Key] = file.Value }).Count > 0)
            .Where(file => !MemberStart().Matches(file.Value)
                .Select((member, index) => (member, index))
                .Any(entry => entry.member.Value.Contains("void Dispose(", StringComparison.Ordinal)
                    && DisposeText(file.Value, MemberStart().Matches(file.Value), entry.index).Contains("SetSynchronizationContext(", StringComparison.Ordinal)))
            .Select(file => file.Key)
            .Order(StringComparer.Ordinal)
            .ToList();

    private static string DisposeText(string source, MatchCollection members, int index)
    {
        int end = index + 1 < members.Count ? members[index + 1].Index : source.Length;
        return source[members[index].Index..end];
    }

    /// <summary>
    /// The asynchronous test methods of <paramref name="sources"/> written over such a fixture, or over a type that
    /// builds one, as "file: method".
    /// </summary>
    internal static List<string> AwaitingTestsOverMainThreadFixtures(IReadOnlyDictionary<string, string> sources)
    {
        var fixtures = InstallingFixtures(sources);
        var flagged = new HashSet<string>(StringComparer.Ordinal);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (file, source) in sources)
            {
                if (flagged.Contains(file) || !fixtures.Any(name => Regex.IsMatch(source, $@"\b{name}\b")))
                {
                    continue;
                }
                flagged.Add(file);
                grew = true;
                // A type of the file whose own text names a fixture builds one for the tests that use it.
                var types = TopLevelType().Matches(source);
                for (int i = 0; i < types.Count; i++)
                {
                    int end = i + 1 < types.Count ? types[i + 1].Index : source.Length;
                    var text = source[types[i].Index..end];
                    if (fixtures.Any(name => name != types[i].Groups["name"].Value && Regex.IsMatch(text, $@"\b{name}\b")))
                    {
                        fixtures.Add(types[i].Groups["name"].Value);
                    }
                }
            }
        }
        return flagged.Order(StringComparer.Ordinal)
            .SelectMany(file => AsyncTestMethod().Matches(sources[file]).Select(method => $"{file}: {method.Groups["name"].Value}"))
            .ToList();
    }

    private const string Fixture = """
        internal sealed class GameFixture : IDisposable
        {
            public GameFixture()
            {
                Host = new HeadlessHost();
                SynchronizationContext.SetSynchronizationContext(Host.Runtime.MainThread);
            }
        }
        """;

    private const string Wrapper = """
        internal sealed class ShopFixture
        {
            public GameFixture Game { get; } = new();
        }
        """;

    private static string Tests(string body) => $$"""
        public sealed class SomeTests
        {
            private readonly ShopFixture _shop = new();

            [Theory]
            [InlineData(1)]
            {{body}}
        }
        """;

    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "an async test over a fixture built by another", [Fixture, Wrapper, Tests("public async Task Buys(int n) { await _shop.BuyAsync(); }")], ["2: Buys"] },
        { "a synchronous test awaiting through the host", [Fixture, Wrapper, Tests("public void Buys(int n) => _shop.Game.Host.Await(async () => await _shop.BuyAsync());")], [] },
        { "an async helper that is not a test", [Fixture, Wrapper, Tests("public void Buys(int n) { }\n private static async Task BuyAsync() { }")], [] },
        { "a test setting the context in its own body", [Fixture, """
            public sealed class OwnTests
            {
                [Fact]
                public async Task Waits()
                {
                    SynchronizationContext.SetSynchronizationContext(host.Runtime.MainThread);
                    await Task.Yield();
                }
            }
            """], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_async_test_over_a_fixture_that_installs_the_main_thread_is_found(string name, string[] files, string[] expected)
    {
        var sources = files.Select((source, index) => (index, source)).ToDictionary(file => file.index.ToString(), file => file.source);
        Assert.True(expected.SequenceEqual(AwaitingTestsOverMainThreadFixtures(sources)), name);
    }

    public static TheoryData<string, string, bool> Disposals => new()
    {
        { "restored in Dispose", Fixture.Replace("    }\n}", "    }\n    public void Dispose() => SynchronizationContext.SetSynchronizationContext(null);\n}"), false },
        { "a Dispose that only disposes", Fixture.Replace("    }\n}", "    }\n    public void Dispose() => Host.Dispose();\n}"), true },
        { "no Dispose", Fixture, true },
    };

    [Theory]
    [MemberData(nameof(Disposals))]
    public void A_fixture_that_installs_the_main_thread_must_set_the_context_back_when_disposed(string name, string source, bool left)
    {
        Assert.True(left == FixturesLeavingTheMainThreadInstalled(new Dictionary<string, string> { ["fixture"] = source }).Count > 0, name);
    }

    [Fact]
    public void No_test_over_a_fixture_that_installs_the_main_thread_is_awaited_by_the_test_framework()
    {
        var tests = Path.Combine(StartedWorkSourcesTests.RepositoryRoot(), "tests");
        var sources = Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && Path.GetFileNameWithoutExtension(file) != nameof(MainThreadFixtureSourcesTests))
            .ToDictionary(file => Path.GetRelativePath(tests, file), File.ReadAllText);

        Assert.Contains("HomeFixture", InstallingFixtures(sources));
        var leaving = FixturesLeavingTheMainThreadInstalled(sources);
        Assert.True(leaving.Count == 0, "Set the context back in Dispose:\n" + string.Join("\n", leaving));
        var awaiting = AwaitingTestsOverMainThreadFixtures(sources);
        Assert.True(awaiting.Count == 0,
            "Make these tests synchronous and run their awaits through HeadlessHost.Await:\n" + string.Join("\n", awaiting));
    }
}
