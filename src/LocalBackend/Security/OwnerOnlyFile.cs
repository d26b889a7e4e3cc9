namespace Tidecall.LocalBackend.Security;

/// <summary>Files the backend keeps secrets or player data in: replaced atomically, readable by the current user only.</summary>
internal static class OwnerOnlyFile
{
    /// <summary>Writes <paramref name="content"/> beside <paramref name="path"/> and moves it over the old file in one step.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
