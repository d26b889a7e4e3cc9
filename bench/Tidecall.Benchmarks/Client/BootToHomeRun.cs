using System.Diagnostics;
using System.Globalization;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// Boot of the built game, embedded server and all, from process start to the home screen's first request (its
/// free pack, asked for as the screen is shown), for a returning player: each round starts every program given with
/// a fresh copy of the player's data folder, taking turns, so a machine whose load changes slows them alike; prints
/// the medians and the median ratio of each program to the first. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Tidecall.Benchmarks -- --boot-to-home
/// --player DATA_FOLDER --program src/Desktop/bin/Release/net10.0/Tidecall.dll [--program OTHER.dll] [--rounds N]</c>.
/// The player's folder is one the game reached the home screen with (its terms accepted).
/// </summary>
public static class BootToHomeRun
{
    public const string Switch = "--boot-to-home";

    private const string HomeShown = "Executing LoadHomeFreePack";

    public static int Run(string[] args)
    {
        var programs = Values(args, "--program");
        var player = Values(args, "--player").FirstOrDefault();
        int rounds = Values(args, "--rounds").Select(v => int.TryParse(v, CultureInfo.InvariantCulture, out int n) ? n : 0).FirstOrDefault(n => n > 0, 5);
        if (programs.Count == 0 || player == null || !Directory.Exists(player))
        {
            Console.Error.WriteLine("Give --player DATA_FOLDER and one --program Tidecall.dll or more.");
            return 2;
        }
        var times = programs.ToDictionary(p => p, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var program in programs)
            {
                double seconds = BootOnce(program, player);
                times[program].Add(seconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {program}: {seconds:0.000} s"));
            }
        }
        var c = CultureInfo.InvariantCulture;
        var first = times[programs[0]];
        Console.WriteLine(string.Create(c, $"Boot to home, {rounds} rounds; load average {LoadAverage()}"));
        foreach (var (program, list) in times)
        {
            var ratios = list.Zip(first, (mine, theirs) => mine / theirs);
            Console.WriteLine(string.Create(c, $"{Median(list),8:0.000} s median (min {list.Min():0.000}, max {list.Max():0.000}), {Median(ratios),5:0.00}x the first: {program}"));
        }
        return 0;
    }

    private static double BootOnce(string program, string player)
    {
        var data = Path.Combine(Path.GetTempPath(), "tidecall-boot-to-home", Guid.NewGuid().ToString("N"));
        Copy(player, data);
        File.Delete(Path.Combine(data, "tidecall.lock"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.GetFullPath(program));
        start.Environment["TIDECALL_DATA_HOME"] = data;
        long started = Stopwatch.GetTimestamp();
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        double seconds = double.NaN;
        var deadline = TimeSpan.FromSeconds(120);
        while (Stopwatch.GetElapsedTime(started) < deadline && game.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(HomeShown, StringComparison.Ordinal))
            {
                seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
                break;
            }
        }
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
        Directory.Delete(data, recursive: true);
        return seconds;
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
