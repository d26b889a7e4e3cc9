using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Kavel.Android;

/// <summary>
/// The release of the operating system the game runs on, as the client information reports it. On the desktop
/// the platform's version class is the engine's <see cref="Application"/>: <see cref="RELEASE"/> is its
/// operating-system description; the other fields have no desktop counterpart and are empty or 0.
/// </summary>
public static class AndroidVersion
{
    /// <summary>The operating system's description: the running engine's, else this process's.</summary>
    public static string RELEASE => EngineRuntime.Current?.Application.OperatingSystem ?? Application.HostOperatingSystem;

    public static string BASE_OS => string.Empty;

    public static string CODENAME => string.Empty;

    public static string INCREMENTAL => string.Empty;

    public static int PREVIEW_SDK_INT => 0;

    public static string SDK => string.Empty;

    public static int SDK_INT => 0;

    public static string SECURITY_PATCH => string.Empty;

    public static string ALL_VERSION => string.Empty;
}
