/*
 * Checks how SupportDeskService gathers facts about device, player and client, and how
 * WebSupportDesk uses them when the FAQ is shown. The service reads the signed-in user, the single
 * account record, the runtime's application data and the environment configuration, and gives them
 * as plain metadata and as typed issue fields. Showing the FAQ writes both maps to a request file
 * under the data root and opens the site's FAQ page through a recording opener. The constructor
 * wires all of this with fixed values, and each test first stores the account records it needs.
 */
using System.Text.Json;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Domain.Support;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Engine;
using Tidecall.Engine.Device;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Backend.Support;

public sealed class SupportDeskServiceTests : IDisposable
{
    /// <summary>
    /// The order counts as well as the names: the tests compare this array with the maps' keys as a
    /// sequence.
    /// </summary>
    private static readonly string[] Keys = ["Device Model", "Device Type", "Device Name", "OS", "Name", "User ID", "Client ver", "Env"];

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-support-tests", Guid.NewGuid().ToString("N"));
    private readonly RecordingUrlOpener _opener = new();
    private readonly EngineRuntime _runtime;
    private readonly MemoryRepositories _repositories = new();
    private readonly UserService _users = new() { CurrentUser = new User { UserId = "player-7" } };
    private readonly RecordingLogger _logger = new();
    private readonly WebSupportDesk _desk;
    private readonly SupportDeskService _service;

    public SupportDeskServiceTests()
    {
        // Fixed device values keep the expected facts the same on every machine, and the recording
        // opener keeps a browser from being started.
        _runtime = new EngineRuntime(new EngineOptions
        {
            DataRoot = _root,
            UrlOpener = _opener,
            OperatingSystem = "TestOS 7.1",
            DeviceModel = "Bench PC",
            DeviceName = "bench-01",
            ApplicationVersion = "1.4.2",
        });
        _desk = new WebSupportDesk(_runtime.Application, _runtime.DataPaths, _logger);
        // The desk has to be installed before it can show the FAQ; without a successful install
        // ShowFAQs throws, as the last test checks.
        _desk.Install("org.tidecall.desktop", "https://tidecall.example.org/", new Dictionary<string, object> { ["enableLogging"] = true });
        _service = new SupportDeskService(_users, _repositories, _runtime.Application,
            EnvironmentConfiguration.LoadConfiguration(_runtime.Content), _desk);
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is no longer using the folder when that is deleted.
        _runtime.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Each call stores a new record under a fresh id for the same player, so calling it twice
    /// gives two accounts. A null name is passed on as null in spite of the "!".
    /// </summary>
    private void Account(string? displayName) =>
        _repositories.Store(new UserAccountInfo(Guid.NewGuid().ToString(), "player-7", displayName!, "DE", "de"));

    [Fact]
    public async Task Both_maps_hold_the_eight_facts_in_order_and_the_issue_fields_are_single_lines()
    {
        Account("Ada");

        var metadata = await _service.GetCustomMetadataMapAsync();
        var fields = await _service.GetCifMapAsync();

        Assert.Equal(Keys, metadata.Keys);
        Assert.Equal(Keys, fields.Keys);
        // "Desktop" and "Local" are not among the options set in the constructor; they come from
        // the runtime and the loaded environment configuration.
        Assert.Equal(["Bench PC", "Desktop", "bench-01", "TestOS 7.1", "Ada", "player-7", "1.4.2", "Local"], metadata.Values);
        // Each issue field wraps the metadata value of the same key, so the two maps can't drift
        // apart.
        foreach (var (key, field) in fields)
        {
            Assert.Equal(["type", "value"], field.Keys);
            Assert.Equal("singleline", field["type"]);
            Assert.Equal(metadata[key], field["value"]);
        }
    }

    [Fact]
    public async Task Showing_the_faq_opens_the_site_s_faq_page_and_leaves_the_facts_for_a_mail_readable_by_the_owner_only()
    {
        Account("Ada");

        await _service.ShowFaqAsync();

        // The page address is the installed domain with "faq/" added to it.
        Assert.Equal([new Uri("https://tidecall.example.org/faq/")], _opener.Opened);
        using var file = JsonDocument.Parse(File.ReadAllText(_desk.FaqRequestPath));
        var metadata = file.RootElement.GetProperty("customMetadata");
        Assert.Equal(Keys, metadata.EnumerateObject().Select(property => property.Name));
        Assert.Equal("player-7", metadata.GetProperty("User ID").GetString());
        var name = file.RootElement.GetProperty("customIssueFields").GetProperty("Name");
        Assert.Equal("singleline", name.GetProperty("type").GetString());
        Assert.Equal("Ada", name.GetProperty("value").GetString());
        Assert.Equal(Path.Combine(_root, "support", "faq_request.json"), _desk.FaqRequestPath);
        // Unix file modes can't be read on Windows. Elsewhere the mode must be exactly read and
        // write for the owner, since the file holds the player's name and id.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_desk.FaqRequestPath));
        }
        Assert.Contains(_logger.Lines, line => line == "[WebSupportDesk] Opening the FAQ page https://tidecall.example.org/faq/");
        // The player's id belongs in the request file only; no log line of any level may contain
        // it.
        Assert.DoesNotContain(_logger.Lines, line => line.Contains("player-7", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Two_calls_open_the_faq_twice_and_each_writes_the_facts_of_its_own_moment()
    {
        Account("Ada");
        await _service.ShowFaqAsync();
        // Only the signed-in user changes, while the one account record is still that of player-7.
        // The call succeeds all the same, so it doesn't depend on the two ids matching.
        _users.CurrentUser = new User { UserId = "player-8" };

        await _service.ShowFaqAsync();

        Assert.Equal(2, _opener.Opened.Count);
        Assert.Contains("player-8", File.ReadAllText(_desk.FaqRequestPath), StringComparison.Ordinal);
        // The second request replaces the file's content and is not appended to it.
        Assert.DoesNotContain("player-7", File.ReadAllText(_desk.FaqRequestPath), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_account_without_a_display_name_leaves_the_name_without_a_value()
    {
        Account(null);

        var metadata = await _service.GetCustomMetadataMapAsync();
        var fields = await _service.GetCifMapAsync();

        // The key stays in the map with a null value, so all eight facts keep their place.
        Assert.Null(metadata["Name"]);
        Assert.Null(fields["Name"]["value"]);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other: one account but nobody signed in, or a
    /// signed-in player with zero or two accounts.
    /// </summary>
    public static TheoryData<string, int, bool> Unusable => new()
    {
        { "no player signed in", 1, false },
        { "no account record", 0, true },
        { "two account records", 2, true },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task Without_exactly_one_account_of_a_signed_in_player_the_faq_fails_and_opens_nothing(string _, int accounts, bool signedIn)
    {
        for (int i = 0; i < accounts; i++)
        {
            Account("Ada");
        }
        if (!signedIn)
        {
            _users.CurrentUser = null;
        }

        await Assert.ThrowsAsync<InvalidOperationException>(_service.ShowFaqAsync);

        Assert.Empty(_opener.Opened);
        // The facts must be gathered before anything is written or opened, so a failure leaves
        // neither a file nor an opened page.
        Assert.False(File.Exists(_desk.FaqRequestPath));
    }

    [Theory]
    [InlineData("http://tidecall.example.org/")]
    [InlineData("mailto:support@tidecall.example.org")]
    [InlineData("")]
    public void The_support_site_must_be_an_https_address(string domain)
    {
        // Uses a desk of its own because _desk was already installed in the constructor.
        var desk = new WebSupportDesk(_runtime.Application, _runtime.DataPaths, _logger);

        // The rows cover a web address without TLS, an absolute address of another scheme and an
        // empty string.
        Assert.Throws<ArgumentException>(() => desk.Install("id", domain, new Dictionary<string, object>()));
        // A refused install must leave the desk as not installed, so showing the FAQ fails instead
        // of opening an unchecked address.
        Assert.Throws<InvalidOperationException>(() => desk.ShowFAQs(new SupportConfiguration(new(), new())));
    }


    /// <summary>
    /// Puts messages of every level into one list, so a search over Lines covers them all. The
    /// level is not kept, and an exception is recorded by its message alone.
    /// </summary>
    private sealed class RecordingLogger : ILogger
    {
        public List<string> Lines { get; } = new();

        public void Log(string message) => Lines.Add(message);

        public void LogWarning(string message) => Lines.Add(message);

        public void LogError(string message) => Lines.Add(message);

        public void LogHandledException(Exception exception) => Lines.Add(exception.Message);

        public void LogUnhandledException(Exception exception) => Lines.Add(exception.Message);
    }
}
