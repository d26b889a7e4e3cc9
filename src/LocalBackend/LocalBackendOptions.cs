namespace Tidecall.LocalBackend;

/// <summary>Where the local backend keeps its data, where it reads its game data, and where it listens.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>The backend's own data root: its keys folder and the players' state live under it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The build's content folder; the game data is its backend/ sub-folder.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Receives the backend's own log lines (never a key, token or request query). None keeps them quiet.
    /// </summary>
    public Action<string>? Log { get; init; }

    /// <summary>How the data files are read and written; tests put a disk that refuses in its place.</summary>
    internal Security.DataFiles Files { get; init; } = Security.DataFiles.Disk;
}
