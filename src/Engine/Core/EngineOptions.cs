using Tidecall.Engine.Audio;
using Tidecall.Engine.Device;

namespace Tidecall.Engine;

/// <summary>What a host decides when it creates an engine runtime.</summary>
public sealed class EngineOptions
{
    /// <summary>Root of every data folder; defaults to <see cref="DataPaths.ResolveDefaultRoot"/>.</summary>
    public string? DataRoot { get; init; }

    /// <summary>Folder of the build's resources; defaults to content/ beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Source of real time; the system clock unless a test supplies a fake.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>The development-build flag, decided by the host at run time.</summary>
    public bool IsDevelopmentBuild { get; init; }

    public string PlatformName { get; init; } = "Desktop";

    public string ApplicationVersion { get; init; } = "1.0.0";

    /// <summary>The operating system's description; the one this process runs on unless a test gives another.</summary>
    public string? OperatingSystem { get; init; }

    /// <summary>The machine's model; defaults to a description of the desktop machine.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>The machine's name; defaults to this machine's name.</summary>
    public string? DeviceName { get; init; }

    public DeviceType DeviceType { get; init; } = DeviceType.Desktop;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float ScreenDpi { get; init; } = 96f;

    /// <summary>Opens web and mail links; none means links are only logged.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The clipboard the game writes to; none keeps the text in this process.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Where the audio toolkit plays; none means silence (a machine without a sound device, or a test).</summary>
    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>Seed of the shared random generator; none seeds it from the clock.</summary>
    public int? RandomSeed { get; init; }
}
