using System.Globalization;
using System.Runtime.InteropServices;

namespace Tidecall.Engine.Device;

/// <summary>The kind of device the game runs on.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>Opens a web or mail link outside the game.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>The text clipboard the game writes to.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard of this process alone: the headless host's, and any host's without a system clipboard.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    public string Text { get; set; } = string.Empty;
}

/// <summary>The running application: frame-rate target, quit, links, platform and the pause, focus and quit events.</summary>
public sealed class Application
{
    private readonly EngineLog _log;
    private readonly IUrlOpener? _urlOpener;

    internal Application(EngineOptions options, EngineLog log)
    {
        _log = log;
        _urlOpener = options.UrlOpener;
        Clipboard = options.Clipboard ?? new InMemoryClipboard();
        PlatformName = options.PlatformName;
        IsDevelopmentBuild = options.IsDevelopmentBuild;
        Version = options.ApplicationVersion;
        OperatingSystem = options.OperatingSystem ?? HostOperatingSystem;
        DeviceModel = options.DeviceModel ?? HostDeviceModel;
        DeviceName = options.DeviceName ?? Environment.MachineName;
        DeviceType = options.DeviceType;
    }

    /// <summary>
    /// Puts the current thread and every thread started later in the invariant culture, so that number and date
    /// texts and parses never depend on the machine's settings. Hosts and programs call it first.
    /// </summary>
    public static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary>The description of the operating system this process runs on.</summary>
    public static string HostOperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The model as the analytics data service writes it for the desktop.</summary>
    private static string HostDeviceModel => $"{RuntimeInformation.OSArchitecture} desktop";

    /// <summary>Frames per second the window host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public string PlatformName { get; }

    /// <summary>The development-build flag, read at run time.</summary>
    public bool IsDevelopmentBuild { get; }

    public string Version { get; }

    /// <summary>The operating system's description, such as "Ubuntu 24.04.1 LTS" or "Microsoft Windows 10.0.22631".</summary>
    public string OperatingSystem { get; }

    public string DeviceModel { get; }

    public string DeviceName { get; }

    public DeviceType DeviceType { get; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised with true when the application is paused and with false when it resumes.</summary>
    public event Action<bool>? Paused;

    public event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>The clipboard: the system's in the window, one of the process's own without a window.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        RaiseQuitting();
    }

    /// <summary>Opens an http, https or mailto link; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https" or "mailto"))
        {
            _log.Warning($"[Application] Refused to open a link that is not http, https or mailto: {url}");
            return false;
        }
        if (_urlOpener == null)
        {
            _log.Info($"[Application] Would open {uri.GetLeftPart(UriPartial.Path)}");
            return false;
        }
        try
        {
            _urlOpener.Open(uri);
            return true;
        }
        catch (Exception error)
        {
            _log.Error($"[Application] Could not open link: {error.Message}");
            return false;
        }
    }

    internal void RaisePause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        Invoke(() => Paused?.Invoke(paused));
    }

    internal void RaiseFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        Invoke(() => FocusChanged?.Invoke(focused));
    }

    private bool _quittingRaised;

    internal void RaiseQuitting()
    {
        if (_quittingRaised)
        {
            return;
        }
        _quittingRaised = true;
        QuitRequested = true;
        Invoke(() => Quitting?.Invoke());
    }

    private void Invoke(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception error)
        {
            _log.Unhandled(error, "[Application] An application event handler failed");
        }
    }
}
