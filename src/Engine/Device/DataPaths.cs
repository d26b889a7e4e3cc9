namespace Tidecall.Engine.Device;

/// <summary>
/// The one root under which every data folder of the game sits: preferences, keys, player state,
/// logs and analytics. It is <c>TIDECALL_DATA_HOME</c> when set, else the user's data folder.
/// </summary>
public sealed class DataPaths
{
    public const string RootVariable = "TIDECALL_DATA_HOME";

    public DataPaths(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string Preferences => Folder("preferences");

    public string Keys => Folder("keys");

    public string State => Folder("state");

    public string Logs => Folder("logs");

    public string Analytics => Folder("analytics");

    /// <summary>A named folder under the root, created on first use. The name must be a plain folder name.</summary>
    public string Folder(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
        {
            throw new ArgumentException($"\"{name}\" is not a plain folder name.", nameof(name));
        }
        var path = Path.Combine(Root, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The root from the environment: <c>TIDECALL_DATA_HOME</c>, else the user's data folder (XDG data home on Linux).</summary>
    public static string ResolveDefaultRoot()
    {
        var overridden = Environment.GetEnvironmentVariable(RootVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tidecall");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(local, "tidecall");
    }
}
