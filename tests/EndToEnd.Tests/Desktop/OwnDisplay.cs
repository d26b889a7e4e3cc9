using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tidecall.EndToEnd.Tests.Desktop;

/// <summary>
/// An X server of one game process's own, so that its window is the only one there. The test run's display is
/// shared by every test project's windows, and with no window manager on it each window that opens takes the input
/// focus, which goes back to no window when that one closes: a game playing there finds itself in the background
/// (and plays on at its background frame rate), and the pointer and keys that another project's input tests make
/// up on the server reach whichever window lies under them. Disposing it ends the server.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY that reaches it.</summary>
    public string Name { get; }

    /// <summary>Starts a server on the first free display number and returns once it takes connections.</summary>
    public static OwnDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free number itself and writes it to its standard output once clients can connect.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (Win32Exception missing)
        {
            throw new InvalidOperationException("The game's own display needs Xvfb (Debian's package xvfb), as the test run does.", missing);
        }
        var errors = new List<string>();
        server.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null)
            {
                lock (errors)
                {
                    errors.Add(line.Data);
                }
            }
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(GameProcess.Patience) && int.TryParse(number.Result, out var display))
        {
            return new OwnDisplay(server, $":{display}");
        }
        End(server);
        string said;
        lock (errors)
        {
            said = string.Join(Environment.NewLine, errors);
        }
        server.Dispose();
        throw new InvalidOperationException($"Xvfb did not start a display.{Environment.NewLine}{said}");
    }

    public void Dispose()
    {
        End(_server);
        _server.Dispose();
    }

    /// <summary>Asks the server to end, so that it takes its lock file and socket with it; kills it if it does not.</summary>
    private static void End(Process server)
    {
        try
        {
            if (server.HasExited)
            {
                return;
            }
            Kill(server.Id, 15);
            if (!server.WaitForExit(GameProcess.Patience))
            {
                server.Kill();
                server.WaitForExit(GameProcess.Patience);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
