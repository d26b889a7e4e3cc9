using System.Text.RegularExpressions;

namespace Tidecall.Client.Tests.Core.Tasks;

/// <summary>
/// Work started and not awaited goes through <c>Forget</c>, which logs its failure. A discard of a call's result
/// (<c>_ = SomethingAsync();</c>) drops the failure instead, and no analyzer rule catches it, so the sources are read
/// for it. A discarded continuation (<c>_ = task.ContinueWith(...)</c>) is the observing of a task, not work, and passes.
/// </summary>
public sealed partial class StartedWorkSourcesTests
{
    // "_ =" as a statement or as a lambda's body, up to the end of its statement.
    [GeneratedRegex(@"(?<![\w.)\]])_\s*=(?![=>])\s*(?<expression>[^;]*)", RegexOptions.Singleline)]
    private static partial Regex Discard();

    [GeneratedRegex(@"^\s*//.*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();

    /// <summary>The places in <paramref name="source"/> that discard the result of a call, with their line numbers.</summary>
    internal static IEnumerable<(int Line, string Text)> DroppedCalls(string source)
    {
        var code = LineComment().Replace(source, match => new string(' ', match.Length));
        foreach (Match discard in Discard().Matches(code))
        {
            var expression = discard.Groups["expression"].Value;
            if (!expression.Contains('(') || expression.Contains(".ContinueWith(", StringComparison.Ordinal))
            {
                continue;
            }
            int line = code.AsSpan(0, discard.Index).Count('\n') + 1;
            yield return (line, expression.Split('\n')[0].Trim());
        }
    }

    public static TheoryData<string, bool> Snippets => new()
    {
        { "void Start() => _ = StartAsync();", true },
        { "button.AddListener(() => _ = OnClickAsync());", true },
        { "_ = ViewManager.ShowAsync<IStoreView>(\n    BackstackRequestType.SingleInstance);", true },
        { "{ _ = LoadAsync(key); }", true },
        { "void Start() => StartAsync().Forget(Runtime.Log, \"Start\");", false },
        { "protected override void Awake() => _ = RectTransform;", false },
        { "_ = handle.Task.Exception;", false },
        { "_ = task.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);", false },
        { "// _ = OldAsync();", false },
        { "if (a == b) { x = _ == y; }", false },
        { "var (_, name) = Split(key);", false },
        { "var all = await repository.GetAsync(_ => true);", false },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void A_discarded_call_is_found_and_a_discarded_value_or_continuation_is_not(string snippet, bool dropped) =>
        Assert.Equal(dropped, DroppedCalls(snippet).Any());

    [Fact]
    public void No_source_of_the_game_drops_a_call_s_result()
    {
        var src = Path.Combine(RepositoryRoot(), "src");
        var dropped = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(file => DroppedCalls(File.ReadAllText(file))
                .Select(found => $"{Path.GetRelativePath(src, file)}:{found.Line}: _ = {found.Text}"))
            .ToList();

        Assert.True(dropped.Count == 0,
            "Start work that is not awaited with task.Forget(log, \"Operation\"), not with a discard:\n" + string.Join("\n", dropped));
    }

    internal static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tidecall.sln")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No Tidecall.sln above \"{AppContext.BaseDirectory}\".");
    }
}
