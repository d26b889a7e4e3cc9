namespace Tidecall.LocalBackend.Hosting;

/// <summary>
/// An exclusive hold on a data folder for as long as it lives: the file <see cref="FileName"/> in the folder, opened
/// with no sharing. The game holds one on its data root, the local backend one on its own data folder, so two of
/// them never cache and write the same files. The operating system lets go of it when the process ends, however
/// it ends; the file itself stays behind and is simply taken again by the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidecall.lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The full path of the folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Creates the folder when it is missing, takes the hold, and checks that the folder can be written. Fails
    /// with <see cref="DataFolderInUseException"/> when someone else holds it (nothing is touched then), and with
    /// <see cref="DataFolderUnusableException"/> when the folder is a file, can't be created or can't be written.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        if (File.Exists(folder))
        {
            throw new DataFolderUnusableException(folder, "it is a file, not a folder", null);
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(folder, $"it can't be created ({Reason(failure)})", failure);
        }

        FileStream file;
        try
        {
            file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException busy) when (IsHeldElsewhere(busy))
        {
            throw new DataFolderInUseException(folder, busy);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(folder, $"it can't be written ({Reason(failure)})", failure);
        }

        // An old lock file can still be opened in a folder that has since become read-only: prove that new files
        // can be made, as every data folder below needs.
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $"{FileName}.{Environment.ProcessId}.probe"),
                FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            throw new DataFolderUnusableException(folder, $"it can't be written ({Reason(failure)})", failure);
        }
        return new DataFolderLock(folder, file);
    }

    public void Dispose() => _file.Dispose();

    // A file held with no sharing: EWOULDBLOCK from the advisory lock on Unix, a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException failure) => OperatingSystem.IsWindows()
        ? (failure.HResult & 0xFFFF) is 32 or 33
        : failure.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    private static string Reason(Exception failure) => failure switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on its path is missing or is a file",
        _ => failure.Message,
    };
}

/// <summary>Another game or backend holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception? inner = null)
    : IOException($"Tidecall is already running with the data folder \"{folder}\".", inner)
{
    public string Folder { get; } = folder;
}

/// <summary>The data folder can't serve as one: a file stands there, or it can't be created or written.</summary>
public sealed class DataFolderUnusableException(string folder, string reason, Exception? inner)
    : IOException($"Tidecall can't use the data folder \"{folder}\": {reason}.", inner)
{
    public string Folder { get; } = folder;
}
