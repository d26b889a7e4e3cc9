using System.Diagnostics;
using System.Globalization;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// Boot of the built game, embedded server and all, to the home screen's first request (its free pack, asked for as
/// the screen is shown), read off the game's log. For a returning player each round starts every program given with
/// a fresh copy of the player's data folder and times it from process start. With <c>--first-launch</c> each round
/// starts every program with an empty data folder, waits for the terms of service, clicks their Accept button in
/// the window as a player does (xdotool) and times it from that click. Programs take turns, so a machine whose load
/// changes slows them alike; prints the medians and the median ratio of each program to the first. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Tidecall.Benchmarks -- --boot-to-home
/// (--player DATA_FOLDER | --first-launch) --program src/Desktop/bin/Release/net10.0/Tidecall.dll [--program OTHER.dll]
/// [--rounds N]</c>. The player's folder is one the game reached the home screen with (its terms accepted). Each
/// program's median of the splash's longest wait between two frames is printed too, as the game logs it when the
/// splash hides (a program that logs none shows none).
/// </summary>
public static class BootToHomeRun
{
    public const string Switch = "--boot-to-home";

    private const string HomeShown = "Executing LoadHomeFreePack";

    private const string SplashGap = "The splash drew ";

    private const string SplashGapUnit = "the longest gap between two ";

    private static readonly TimeSpan SplashGapLogged = TimeSpan.FromSeconds(3);

    private const string WaitingForTerms = "Waiting for the terms of service to be accepted";

    /// <summary>The terms dialog's Accept button, in the window's own pixels (540x960).</summary>
    private const int AcceptX = 270, AcceptY = 671;

    /// <summary>How long the terms dialog is given to appear on screen once the log says it is waited on.</summary>
    private static readonly TimeSpan DialogShown = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);

    public static int Run(string[] args)
    {
        var programs = Values(args, "--program");
        var player = Values(args, "--player").FirstOrDefault();
        bool firstLaunch = args.Contains("--first-launch");
        int rounds = Values(args, "--rounds").Select(v => int.TryParse(v, CultureInfo.InvariantCulture, out int n) ? n : 0).FirstOrDefault(n => n > 0, 5);
        if (programs.Count == 0 || (!firstLaunch && (player == null || !Directory.Exists(player))))
        {
            Console.Error.WriteLine("Give --player DATA_FOLDER or --first-launch, and one --program Tidecall.dll or more.");
            return 2;
        }
        var times = programs.ToDictionary(p => p, _ => new List<double>());
        var gaps = programs.ToDictionary(p => p, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var program in programs)
            {
                double seconds = BootOnce(program, firstLaunch ? null : player, out double? gap);
                times[program].Add(seconds);
                if (gap is { } milliseconds)
                {
                    gaps[program].Add(milliseconds);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {program}: {seconds:0.000} s, splash's longest gap {(gap is { } g ? g.ToString("0", CultureInfo.InvariantCulture) + " ms" : "not logged")}"));
            }
        }
        var c = CultureInfo.InvariantCulture;
        var first = times[programs[0]];
        Console.WriteLine(string.Create(c, $"{(firstLaunch ? "First launch, Accept to home" : "Boot to home")}, {rounds} rounds; load average {LoadAverage()}"));
        foreach (var (program, list) in times)
        {
            var ratios = list.Zip(first, (mine, theirs) => mine / theirs);
            Console.WriteLine(string.Create(c, $"{Median(list),8:0.000} s median (min {list.Min():0.000}, max {list.Max():0.000}), {Median(ratios),5:0.00}x the first: {program}"));
        }
        foreach (var (program, list) in gaps.Where(p => p.Value.Count > 0))
        {
            Console.WriteLine(string.Create(c, $"{Median(list),8:0} ms median splash's longest gap between frames (min {list.Min():0}, max {list.Max():0}, {list.Count} rounds): {program}"));
        }
        return 0;
    }

    /// <summary>Seconds to the home screen: from process start for a returning player, from the Accept click for a new one.</summary>
    private static double BootOnce(string program, string? player, out double? splashGap)
    {
        splashGap = null;
        var data = Path.Combine(Path.GetTempPath(), "tidecall-boot-to-home", Guid.NewGuid().ToString("N"));
        if (player != null)
        {
            Copy(player, data);
            File.Delete(Path.Combine(data, "tidecall.lock"));
            var logs = Path.Combine(data, "logs");
            if (Directory.Exists(logs))
            {
                Directory.Delete(logs, recursive: true);
            }
        }
        else
        {
            Directory.CreateDirectory(data);
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.GetFullPath(program));
        start.Environment["TIDECALL_DATA_HOME"] = data;
        var log = new LogReader(Path.Combine(data, "logs", "client.log"));
        DateTime from = DateTime.Now;
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        double seconds = double.NaN;
        if (player != null || (log.WaitFor(WaitingForTerms, game) != null && ClickAccept(game, out from)))
        {
            if (log.WaitFor(HomeShown, game) is { } shown)
            {
                seconds = (shown - from).TotalSeconds;
                splashGap = log.WaitForLine(SplashGap, game, SplashGapLogged) is { } line ? GapOf(line) : null;
            }
        }
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        Directory.Delete(data, recursive: true);
        return seconds;
    }

    /// <summary>The milliseconds in the splash's line: "... the longest gap between two N ms".</summary>
    private static double? GapOf(string line)
    {
        int at = line.IndexOf(SplashGapUnit, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var number = line.AsSpan(at + SplashGapUnit.Length).TrimEnd().TrimEnd("ms").Trim();
        return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double milliseconds) ? milliseconds : null;
    }

    /// <summary>Clicks Accept through the display, as a player's mouse does, and gives the time the button went up.</summary>
    private static bool ClickAccept(Process game, out DateTime clicked)
    {
        clicked = default;
        Thread.Sleep(DialogShown);
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (window == null)
        {
            Console.Error.WriteLine("The game's window was not found (is xdotool installed?).");
            return false;
        }
        Xdotool("mousemove", "--window", window, AcceptX.ToString(CultureInfo.InvariantCulture), AcceptY.ToString(CultureInfo.InvariantCulture));
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromMilliseconds(120));
        Xdotool("mouseup", "1");
        clicked = DateTime.Now;
        return true;
    }

    private static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }

    /// <summary>Follows the game's log as it is written; each line is looked at once, in order, by the waits.</summary>
    private sealed class LogReader(string path)
    {
        private readonly Queue<string> _unread = new();
        private long _read;

        /// <summary>The time stamped on the first line holding a text.</summary>
        public DateTime? WaitFor(string text, Process game)
        {
            while (WaitForLine(text, game, Deadline) is { } line)
            {
                if (DateTime.TryParseExact(line.AsSpan(0, Math.Min(23, line.Length)), "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamped))
                {
                    return stamped;
                }
            }
            return null;
        }

        /// <summary>The first line holding a text, waited for no longer than given; null without one.</summary>
        public string? WaitForLine(string text, Process game, TimeSpan longest)
        {
            var started = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(started) < longest && !game.HasExited)
            {
                ReadNewLines();
                while (_unread.TryDequeue(out var line))
                {
                    if (line.Contains(text, StringComparison.Ordinal))
                    {
                        return line;
                    }
                }
                Thread.Sleep(10);
            }
            return null;
        }

        private void ReadNewLines()
        {
            if (!File.Exists(path))
            {
                return;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            file.Seek(_read, SeekOrigin.Begin);
            var bytes = new byte[Math.Max(0, file.Length - _read)];
            int count = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (count == 0)
            {
                return;
            }
            // Only whole lines are taken; the game may be writing the rest of the last one (or more) meanwhile.
            int end = Array.LastIndexOf(bytes, (byte)'\n', count - 1, count);
            if (end < 0)
            {
                return;
            }
            _read += end + 1;
            foreach (var line in System.Text.Encoding.UTF8.GetString(bytes, 0, end).Split('\n'))
            {
                _unread.Enqueue(line.TrimEnd('\r'));
            }
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static List<string> Values(string[] args, string name) =>
        args.Select((arg, i) => (arg, i)).Where(p => p.arg == name && p.i + 1 < args.Length).Select(p => args[p.i + 1]).ToList();

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
}
