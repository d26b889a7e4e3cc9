using System.Globalization;
using System.Reflection;
using Cheats;
using Tidecall.Client.Art;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Audio;

namespace Tidecall.Desktop;

/// <summary>The desktop program: opens the game window.</summary>
public static class Program
{
    private const string Usage = "Usage: Tidecall [--portrait] [--screenshot FILE [--frames N]]";

    /// <summary>The place the window opens on until the start-up sequence leads to the home screen.</summary>
    public const string OpeningLocation = "lake";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!DisplayProbe.CanOpenWindow())
        {
            Console.Error.WriteLine("Tidecall needs a display to open its window (DISPLAY is not set or does not answer).");
            return 1;
        }

        using var host = new RaylibHost(new RaylibHostOptions
        {
            Portrait = options.Portrait,
            DataRoot = DataPaths.ResolveDefaultRoot(),
            IsDevelopmentBuild = IsDebugBuild(),
        });
        // The fishing session's console log provider prints the engine's lines (and keeps them in the log file);
        // lines logged before it exists wait in the engine log's backlog.
        ArtContent.Register(host.Runtime.Content);
        RegisterSounds(host);

        // Embedded local backend: started before the game and stopped when it ends (see EmbeddedBackend).
        using var backend = new BackendScope(EmbeddedBackend
            .StartAsync(host.Runtime.DataPaths, host.Runtime.Content, Console.WriteLine)
            .GetAwaiter().GetResult());
        host.Runtime.Application.TargetFrameRate = 60;

        using var fishing = FishingSession.Open(host.Runtime, OpeningLocation);
        if (host.Runtime.Application.IsDevelopmentBuild)
        {
            DevOverlays.Register(host.Runtime.Content);
            host.Runtime.Instantiate(DevOverlays.TemplateKey);
        }

        if (options.Screenshot is { } path)
        {
            host.Screenshot(path, options.Frames);
            Console.WriteLine($"Wrote {Path.GetFullPath(path)} after {options.Frames} frames.");
            return 0;
        }
        host.Run();
        return 0;
    }

    /// <summary>Stops the embedded backend when the program leaves <c>Main</c>.</summary>
    private sealed class BackendScope(EmbeddedBackend backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>The sounds made in code: known to the audio toolkit, and heard when there is a sound device.</summary>
    private static void RegisterSounds(RaylibHost host)
    {
        foreach (var (clipName, make) in SoundRecipes.All)
        {
            var samples = make();
            host.Runtime.Audio.RegisterClip(new AudioClip(clipName, samples.Length / (float)SoundRecipes.SampleRate));
            (host.Audio as RaylibAudioOutput)?.AddGenerated(clipName, samples, SoundRecipes.SampleRate);
        }
    }

    /// <summary>The development-build flag: the configuration this program was built in, read at run time.</summary>
    private static bool IsDebugBuild() =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration == "Debug";

    private sealed record Options(bool Portrait, string? Screenshot, int Frames);

    private static bool TryParse(string[] args, out Options options, out string error)
    {
        bool portrait = false;
        string? screenshot = null;
        int frames = 30;
        error = "";
        options = new Options(false, null, frames);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--portrait":
                    portrait = true;
                    break;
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
        options = new Options(portrait, screenshot, frames);
        return true;
    }
}
