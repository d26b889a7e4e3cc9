namespace Tidecall.LocalBackend.Security;

/// <summary>
/// How the backend reads, writes, sets aside and deletes its data files (keys, accounts, player states).
/// Every file operation goes through one instance, so that a disk that refuses writes, or a file that
/// refuses reads, can be played out in full whoever runs the backend (root ignores file modes).
/// </summary>
internal class DataFiles
{
    /// <summary>The files on the disk, as they are.</summary>
    public static readonly DataFiles Disk = new();

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] Read(string path) => File.ReadAllBytes(path);

    /// <summary>Replaces the file in one step, readable by the current user only.</summary>
    public virtual void WriteAtomically(string path, ReadOnlySpan<byte> content) => OwnerOnlyFile.WriteAtomically(path, content);

    /// <summary>Moves a file to a name that must not exist yet.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Moves a file that can't be used out of the way, under its own name followed by ".unreadable-" and the
    /// time, so that a file set aside never replaces one set aside before it. Returns the new name.
    /// </summary>
    public string SetAside(string path, TimeProvider clock)
    {
        var stem = $"{path}.unreadable-{clock.GetUtcNow():yyyyMMddHHmmssfff}";
        var aside = stem;
        for (var attempt = 2; Exists(aside); attempt++)
        {
            aside = $"{stem}-{attempt}";
        }
        Move(path, aside);
        return aside;
    }

    /// <summary>Whether a failure is the disk or the file system refusing, rather than a fault of the caller.</summary>
    public static bool IsDiskFailure(Exception failure) => failure is IOException or UnauthorizedAccessException;
}
