using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Xunit.Abstractions;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.Hosting;
using Tidecall.LocalBackend.Players;

namespace Tidecall.EndToEnd.Tests.Desktop;

/// <summary>
/// The desktop program as a player or a service manager starts and stops it, each run a real process on a data root
/// of its own: one game per data folder, stopping by signal, and the failures of start-up said in one line. The
/// games that open a window run one after another with the other window tests.
/// </summary>
[SupportedOSPlatform("linux")]
[Collection("Window")]
public sealed class DesktopProgramTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("tidecall-program-").FullName;

    private string Root => Path.Combine(_parent, "data");

    public void Dispose()
    {
        foreach (var folder in Directory.EnumerateDirectories(_parent, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Directory.Delete(_parent, recursive: true);
    }

    /// <summary>The splash of a first launch is up and asks for the terms.</summary>
    private static bool Ready(string line) => line.Contains("[SplashScreenViewModel] Waiting for the terms of service", StringComparison.Ordinal);

    private static bool Listening(string line) => line.StartsWith("[LocalBackend] Listening on", StringComparison.Ordinal);

    private static string InUseLine(string root) =>
        $"Tidecall is already running with the data folder \"{root}\". Close that game first, or set TIDECALL_DATA_HOME to another folder to play a second one.";

    private static Dictionary<string, (DateTime, long)> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(path => path, path => (File.GetLastWriteTimeUtc(path), File.Exists(path) ? new FileInfo(path).Length : -1));

    [WindowTheory]
    [Trait("Category", "Window")]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    public void A_stop_signal_ends_the_game_as_closing_the_window_does(PosixSignal signal)
    {
        using var game = GameProcess.Start(Root);
        game.WaitForOutput(Listening, "that its backend listens");
        game.WaitForLog(Ready, "its splash asking for the terms");

        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.DoesNotContain(game.Output.Concat(game.Errors), line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A player who accepted the terms and played once, laid under the data root as the desktop program keeps it;
    /// returns the file of the player's state.
    /// </summary>
    private async Task<string> PlayedOnceAsync()
    {
        await using var played = await Tidecall.EndToEnd.Tests.App.BootHarness.StartAsync();
        played.BootToHome();
        await played.HandOverToDesktopAsync(Root);
        return Assert.Single(Directory.GetFiles(Path.Combine(Root, "backend", PlayerStates.FolderName), "*.json"));
    }

    private static string DeviceIdIn(string preferences) =>
        System.Text.Json.JsonDocument.Parse(System.Text.Json.JsonDocument.Parse(File.ReadAllText(preferences)).RootElement.GetProperty("LocalGameData").GetString()!)
            .RootElement.EnumerateObject().Single().Value.GetProperty("deviceUniqueIdentifier").GetString()!;

    /// <summary>
    /// A stop signal at each point of a start-up a returning player can be at: the home screen after a start that
    /// worked, and the no-connection popup after a start the backend refused (the player's state can't be read,
    /// while the hub connection is already up) or after one that found no backend. Each ends with code 0, no trace
    /// on the console, and the player's files as they were.
    /// </summary>
    [WindowTheory]
    [Trait("Category", "Window")]
    [InlineData("the home screen", PosixSignal.SIGTERM)]
    [InlineData("the home screen", PosixSignal.SIGINT)]
    [InlineData("no connection: the start refused", PosixSignal.SIGTERM)]
    [InlineData("no connection: the start refused", PosixSignal.SIGINT)]
    [InlineData("no connection: no backend", PosixSignal.SIGTERM)]
    public async Task A_stop_signal_ends_a_returning_players_game_at_once_whatever_the_start_up_came_to(string state, PosixSignal signal)
    {
        var stateFile = await PlayedOnceAsync();
        var preferences = Path.Combine(Root, "preferences", Tidecall.Engine.Device.JsonFilePreferenceStore.FileName);
        var deviceId = DeviceIdIn(preferences);
        var saved = File.ReadAllBytes(stateFile);
        var environment = new Dictionary<string, string>();
        if (state == "no connection: the start refused")
        {
            // A state file every read of which fails with an I/O error, whoever reads it: a link to a process's own memory.
            File.Delete(stateFile);
            File.CreateSymbolicLink(stateFile, "/proc/self/mem");
        }
        if (state == "no connection: no backend")
        {
            environment[Tidecall.Desktop.EmbeddedBackend.BackendUrlVariable] = "http://127.0.0.1:9/";
            environment[Tidecall.Desktop.EmbeddedBackend.FunctionKeyVariable] = "no-backend-here";
        }
        using var game = GameProcess.Start(Root, environment);
        if (state == "the home screen")
        {
            game.WaitForLog(line => line.Contains("] Initialization Finished", StringComparison.Ordinal), state);
        }
        else
        {
            game.WaitForOutput(line => line.Contains("[Exception] ", StringComparison.Ordinal), state);
        }

        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Describe());
        var console = game.Output.Concat(game.Errors).ToList();
        Assert.DoesNotContain(console, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(deviceId, DeviceIdIn(preferences));
        if (state == "no connection: the start refused")
        {
            Assert.Equal(saved, File.ReadAllBytes(stateFile + ".last-good"));
            Assert.Contains(console, line => line.Contains("could not be read and is left as it is", StringComparison.Ordinal));
        }
        else
        {
            // The player's progress is still theirs: the file, as the last save left it, is the same player's.
            Assert.Equal(System.Text.Json.JsonDocument.Parse(saved).RootElement.GetProperty("PlayerId").GetString(),
                System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(stateFile)).RootElement.GetProperty("PlayerId").GetString());
        }
    }

    /// <summary>
    /// A stop signal while the player fishes: the game, walked there by pointer presses from the home screen through a
    /// location's play button, ends with code 0 and no trace on the console, and the player's device id and progress
    /// (their state as the backend last saved it) are theirs when it starts again.
    /// </summary>
    [WindowTheory]
    [Trait("Category", "Window")]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public async Task A_stop_signal_while_fishing_ends_the_game_and_keeps_the_players_progress(PosixSignal signal)
    {
        var stateFile = await PlayedOnceAsync();
        var preferences = Path.Combine(Root, "preferences", Tidecall.Engine.Device.JsonFilePreferenceStore.FileName);
        var deviceId = DeviceIdIn(preferences);
        var player = Guid.ParseExact(Path.GetFileNameWithoutExtension(stateFile), "N");
        var playerId = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(stateFile)).RootElement.GetProperty("PlayerId").GetString();
        using (var game = GameProcess.StartWalkingTo("fishing", Root))
        {
            game.WaitForOutput(line => line == Tidecall.DesktopWalk.Program.Arrived, "that it got to the fishing screen");

            var stopped = System.Diagnostics.Stopwatch.StartNew();
            game.Signal(signal);

            Assert.True(game.WaitForExit() == 0, game.Describe());
            // Said, not asserted: a loaded machine may take longer, and a test never fails by the clock.
            output.WriteLine($"The game ended {stopped.ElapsedMilliseconds} ms after {signal} at the fishing screen.");
            var console = game.Output.Concat(game.Errors).ToList();
            Assert.DoesNotContain(console, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
            Assert.Contains(game.LogLines, line => line.Contains("Application is quitting", StringComparison.Ordinal));
        }

        Assert.Equal(deviceId, DeviceIdIn(preferences));
        Assert.Equal([stateFile], Directory.GetFiles(Path.Combine(Root, "backend", PlayerStates.FolderName), "*.json"));
        var saved = File.ReadAllBytes(stateFile);
        Assert.Equal(playerId, System.Text.Json.JsonDocument.Parse(saved).RootElement.GetProperty("PlayerId").GetString());
        Assert.Equal(saved, File.ReadAllBytes(stateFile + ".last-good"));
        // The next start is the same player's, from where they were. The walk's log is set aside first, so that only
        // the next start's lines are read.
        var log = Path.Combine(Root, "logs", "client.log");
        File.Move(log, log + ".walk");
        using var again = GameProcess.Start(Root);
        again.WaitForLog(line => line.Contains("] Initialization Finished", StringComparison.Ordinal), "the next start-up finishing");
        again.Signal(PosixSignal.SIGTERM);
        Assert.True(again.WaitForExit() == 0, again.Describe());
        Assert.DoesNotContain(again.LogLines, Ready);
        Assert.Contains(again.LogLines, line => line.Contains($"User id set to {player}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The preference file holds the device id that signs in: damaged, it is recovered from its last good copy, so the
    /// player signs in as before, is not asked for the terms again, and no second player is made.
    /// </summary>
    [WindowTheory]
    [Trait("Category", "Window")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public async Task A_damaged_preference_file_keeps_the_player_their_identity_and_the_accepted_terms(string how)
    {
        var stateFile = await PlayedOnceAsync();
        var player = Guid.ParseExact(Path.GetFileNameWithoutExtension(stateFile), "N");
        var preferences = Path.Combine(Root, "preferences", Tidecall.Engine.Device.JsonFilePreferenceStore.FileName);
        var deviceId = DeviceIdIn(preferences);
        var content = File.ReadAllBytes(preferences);
        File.WriteAllBytes(preferences, Tidecall.Tests.Disk.FileDamage.Apply(how, content));

        using var game = GameProcess.Start(Root);
        game.WaitForLog(line => line.Contains("] Initialization Finished", StringComparison.Ordinal), "the start-up finishing");
        game.Signal(PosixSignal.SIGTERM);

        Assert.True(game.WaitForExit() == 0, game.Describe());
        Assert.DoesNotContain(game.LogLines, Ready);
        Assert.Contains(game.LogLines, line => line.Contains($"User id set to {player}", StringComparison.Ordinal));
        Assert.Equal(deviceId, DeviceIdIn(preferences));
        Assert.Equal([stateFile], Directory.GetFiles(Path.Combine(Root, "backend", PlayerStates.FolderName), "*.json"));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Standard_output_says_the_start_the_servers_address_and_warnings_while_the_log_file_tells_everything()
    {
        using var game = GameProcess.Start(Root);
        game.WaitForOutput(Listening, "that its backend listens");
        game.WaitForLog(Ready, "its splash asking for the terms");
        game.Signal(PosixSignal.SIGTERM);
        Assert.True(game.WaitForExit() == 0, game.Describe());

        var output = game.Output;
        Assert.Equal($"Tidecall is starting with the data folder \"{Root}\" (its log: \"{Path.Combine(Root, "logs")}\").", output[0]);
        Assert.Contains(output, Listening);
        // The server's own lines, and the game's warnings and errors; none of its information lines, nor raylib's.
        Assert.All(output.Skip(1), line => Assert.True(
            line.StartsWith('[') || line.Contains(" [Warning] ", StringComparison.Ordinal) || line.Contains(" [Error] ", StringComparison.Ordinal) ||
            line.Contains(" [Exception] ", StringComparison.Ordinal) || line.StartsWith(' ') || line.StartsWith('\t'), line));
        Assert.DoesNotContain(output, line => line.Contains(" [Info] ", StringComparison.Ordinal) || line.Contains("FONT:", StringComparison.Ordinal) ||
            line.Contains("INFO:", StringComparison.Ordinal) || line.Contains("WARNING:", StringComparison.Ordinal));
        Assert.Contains(game.LogLines, Ready);
        Assert.Contains(game.LogLines, line => line.Contains(" [Info] ", StringComparison.Ordinal));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public async Task A_second_start_on_the_data_folder_of_a_running_game_refuses_and_so_does_a_backend_of_its_own()
    {
        using var first = GameProcess.Start(Root);
        first.WaitForOutput(Listening, "that its backend listens");

        using (var second = GameProcess.Start(Root))
        {
            Assert.Equal(1, second.WaitForExit());
            Assert.Equal([InUseLine(Root)], second.Errors);
            Assert.Empty(second.Output);
        }
        var backendFolder = Path.Combine(Root, "backend");
        var refusal = await Assert.ThrowsAsync<DataFolderInUseException>(() => LocalBackendHost.StartAsync(
            new LocalBackendOptions { DataFolder = backendFolder, ContentFolder = Path.Combine(AppContext.BaseDirectory, "content") }));
        Assert.Equal(backendFolder, refusal.Folder);

        first.Signal(PosixSignal.SIGTERM);
        Assert.True(first.WaitForExit() == 0, first.Describe());
    }

    [Fact]
    public void A_second_start_touches_nothing_of_a_data_folder_in_use()
    {
        using var held = DataFolderLock.Acquire(Root);
        Directory.CreateDirectory(Path.Combine(Root, "logs"));
        File.WriteAllText(Path.Combine(Root, "logs", "client.log"), "the running game's log");
        var before = Snapshot(Root);

        using var second = GameProcess.Start(Root);

        Assert.Equal(1, second.WaitForExit());
        Assert.Equal([InUseLine(Root)], second.Errors);
        Assert.Equal(before, Snapshot(Root));
    }

    [Theory]
    [InlineData("a file", "it is a file, not a folder.")]
    [InlineData("under a file", "it can't be created (")]
    [InlineData("read-only", "it can't be written (")]
    public void A_data_root_that_cannot_be_used_is_said_in_one_line_with_exit_code_1(string kind, string reason)
    {
        var root = kind switch
        {
            "a file" => Path.Combine(_parent, "file"),
            "under a file" => Path.Combine(_parent, "file", "data"),
            _ => UnwritableFolder(),
        };
        File.WriteAllText(Path.Combine(_parent, "file"), "not a folder");

        using var game = GameProcess.Start(root);

        Assert.Equal(1, game.WaitForExit());
        var line = Assert.Single(game.Errors);
        Assert.StartsWith($"Tidecall can't use the data folder \"{root}\": {reason}", line);
        Assert.Empty(game.Output);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_parent, "file")));
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void Without_a_sound_device_or_a_writable_log_folder_the_game_plays_on_with_one_calm_line_for_each()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "logs"), "a file where the log folder should be");
        // No sound configuration and no sound server: the sound library finds no device on any machine.
        var noSound = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/dev/null", ["PULSE_SERVER"] = "unix:/nonexistent" };

        // Both lines come once the first scene's services are built, which waits for the embedded backend: the game
        // plays until it has said them, then the player closes it.
        using var game = GameProcess.Start(Root, noSound);
        game.WaitForOutput(line => line.Contains("[EngineConsole] The log can't be written to", StringComparison.Ordinal), "that the log goes to the console only");
        game.WaitForOutput(line => line.EndsWith("[Warning] [Audio] No sound device; the game runs silently.", StringComparison.Ordinal), "that it runs silently");
        game.Signal(PosixSignal.SIGTERM);

        Assert.True(game.WaitForExit() == 0, game.Describe());
        var console = game.Output.Concat(game.Errors).ToList();
        Assert.Single(console, line => line.EndsWith("[Warning] [Audio] No sound device; the game runs silently.", StringComparison.Ordinal));
        Assert.Single(console, line => line.Contains("[EngineConsole] The log can't be written to", StringComparison.Ordinal));
        Assert.DoesNotContain(console, line => line.Contains("ALSA", StringComparison.Ordinal) || line.Contains("AUDIO", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    /// <summary>A folder this process can't create files in: read-only by its mode, or, for the superuser who writes through modes, one of sysfs.</summary>
    private string UnwritableFolder()
    {
        var folder = Path.Combine(_parent, "read-only");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanCreateFileIn(folder))
        {
            return folder;
        }
        const string sysfs = "/sys/kernel";
        Assert.True(Directory.Exists(sysfs) && !CanCreateFileIn(sysfs), "No folder here refuses new files to this user.");
        return sysfs;
    }

    private static bool CanCreateFileIn(string folder)
    {
        try
        {
            File.Delete(Path.Combine(folder, "probe"));
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (Exception refused) when (refused is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
