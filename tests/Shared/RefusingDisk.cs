using Tidecall.LocalBackend.Security;

namespace Tidecall.Tests.Disk;

/// <summary>
/// A disk that refuses: writes under a folder, or reads of a file. Each refusal is made with the file modes
/// where they hold; where they don't (a test run as root reads and writes whatever the modes say), the
/// refusal is played by this file seam instead, so the test still sees the disk refuse rather than pass by.
/// Dispose gives the modes back, so the temporary folders can be removed; it may be called more than once.
/// </summary>
internal sealed class RefusingDisk : DataFiles, IDisposable
{
    // Only the refusals that the file modes did not make are played here.
    private readonly List<string> _readOnlyFolders = [];
    private readonly List<string> _unreadableFiles = [];
    private readonly List<string> _restoreFolders = [];
    private readonly List<string> _restoreFiles = [];

    /// <summary>Whether every refusal came from the file modes rather than from this seam.</summary>
    public bool ByFileModes { get; private set; } = !OperatingSystem.IsWindows();

    /// <summary>Makes <paramref name="folder"/> and every folder below it refuse to be written.</summary>
    public RefusingDisk RefuseWritesUnder(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (OperatingSystem.IsWindows())
        {
            _readOnlyFolders.Add(folder);
            return this;
        }
        foreach (var each in Directory.GetDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
        {
            File.SetUnixFileMode(each, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            _restoreFolders.Add(each);
        }
        var probe = Path.Combine(folder, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            ByFileModes = false;
            _readOnlyFolders.Add(folder);
        }
        catch (UnauthorizedAccessException)
        {
        }
        return this;
    }

    /// <summary>Makes <paramref name="path"/> refuse to be read.</summary>
    public RefusingDisk RefuseReading(string path)
    {
        path = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            _unreadableFiles.Add(path);
            return this;
        }
        File.SetUnixFileMode(path, UnixFileMode.None);
        _restoreFiles.Add(path);
        try
        {
            File.ReadAllBytes(path);
            ByFileModes = false;
            _unreadableFiles.Add(path);
        }
        catch (UnauthorizedAccessException)
        {
        }
        return this;
    }

    public override byte[] Read(string path)
    {
        if (_unreadableFiles.Contains(Path.GetFullPath(path)))
        {
            throw Refused(path);
        }
        return base.Read(path);
    }

    public override void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        RefuseIfReadOnly(path);
        base.WriteAtomically(path, content);
    }

    public override void Move(string from, string to)
    {
        RefuseIfReadOnly(from);
        RefuseIfReadOnly(to);
        base.Move(from, to);
    }

    public override void Delete(string path)
    {
        RefuseIfReadOnly(path);
        base.Delete(path);
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var folder in _restoreFolders.Where(Directory.Exists))
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        foreach (var file in _restoreFiles.Where(File.Exists))
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    private void RefuseIfReadOnly(string path)
    {
        var full = Path.GetFullPath(path);
        if (_readOnlyFolders.Any(folder => full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == folder))
        {
            throw Refused(path);
        }
    }

    private static UnauthorizedAccessException Refused(string path) => new($"Access to the path '{path}' is denied.");
}
