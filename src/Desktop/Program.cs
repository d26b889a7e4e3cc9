using System.Globalization;
using System.Reflection;
using Tidecall.Engine.Device;
using Tidecall.Engine.Raylib;
using Tidecall.LocalBackend.Hosting;

namespace Tidecall.Desktop;

/// <summary>
/// The desktop program: takes its data folder, opens the game window and plays until the window is closed, Ctrl+C
/// or SIGTERM. A data folder that another game holds or that can't be used ends it at once with one line and exit
/// code 1, before anything is started or written.
/// </summary>
public static class Program
{
    private const string Usage = "Usage: Tidecall [--screenshot FILE [--frames N]]";

    public static int Main(string[] args)
    {
        Tidecall.Client.Ui.Components.FixCultureRuntime.FixCulture();
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        DataFolderLock dataRoot;
        try
        {
            dataRoot = DataFolderLock.Acquire(DataPaths.ResolveDefaultRoot());
        }
        catch (DataFolderInUseException busy)
        {
            Console.Error.WriteLine($"{busy.Message} Close that game first, or set {DataPaths.RootVariable} to another folder to play a second one.");
            return 1;
        }
        catch (DataFolderUnusableException unusable)
        {
            Console.Error.WriteLine(unusable.Message);
            return 1;
        }
        using (dataRoot)
        {
            if (!DisplayProbe.CanOpenWindow())
            {
                Console.Error.WriteLine("Tidecall needs a display to open its window (DISPLAY is not set or does not answer).");
                return 1;
            }
            return Play(options, dataRoot.Folder);
        }
    }

    private static int Play(Options options, string dataRoot)
    {
        // Standard output carries what a player in a terminal wants: this line, the server's address and the
        // game's warnings and errors; the whole story of a run is in the log folder.
        Console.WriteLine($"Tidecall is starting with the data folder \"{dataRoot}\" (its log: \"{Path.Combine(dataRoot, "logs")}\").");
        // The backend's game data is read while the window opens: the backend's start then finds it read.
        EmbeddedBackend.ReadGameDataAhead(Tidecall.Engine.Content.ContentStore.DefaultContentRoot);
        DesktopGame game;
        try
        {
            game = DesktopGame.Open(new RaylibHostOptions
            {
                Portrait = true,
                Width = DesktopGame.WindowWidth,
                Height = DesktopGame.WindowHeight,
                DataRoot = dataRoot,
                IsDevelopmentBuild = IsDebugBuild(),
            }, runtime => EmbeddedBackend.StartAsync(runtime.DataPaths, runtime.Content, Console.WriteLine));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or WindowUnavailableException)
        {
            Console.Error.WriteLine($"Tidecall could not start: {failure.Message}");
            return 1;
        }
        using (game)
        using (new StopSignals(game.RequestStop))
        {
            if (options.Screenshot is { } path)
            {
                game.Host.Screenshot(path, options.Frames);
                Console.WriteLine($"Wrote {Path.GetFullPath(path)} after {options.Frames} frames.");
                return 0;
            }
            game.Run();
        }
        return 0;
    }

    /// <summary>The development-build flag: the configuration this program was built in, read at run time.</summary>
    private static bool IsDebugBuild() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Debug";

    private sealed record Options(string? Screenshot, int Frames);

    private static bool TryParse(string[] args, out Options options, out string error)
    {
        string? screenshot = null;
        int frames = 30;
        error = "";
        options = new Options(null, frames);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames above 0, not \"{args[i]}\".";
                        return false;
                    }
                    break;
                default:
                    error = $"Unknown or incomplete argument \"{args[i]}\".";
                    return false;
            }
        }
        options = new Options(screenshot, frames);
        return true;
    }
}
