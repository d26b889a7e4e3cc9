/*
 * Checks that a data folder serves one backend at a time and that paths which can't be a folder
 * are refused with a readable reason. One test starts whole backends on a shared folder; the other
 * calls DataFolderLock directly.
 */
using Tidecall.LocalBackend.Hosting;

namespace Tidecall.LocalBackend.Tests.Hosting;

/// <summary>One backend per data folder: a second one on the same folder is turned away and touches nothing.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests never share this folder. It is only
    /// named here, not created, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-backend-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Maps each file's path to its last write time. Two equal snapshots mean that no file was
    /// added, removed or rewritten in between.
    /// </summary>
    private static Dictionary<string, DateTime> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(path => path, File.GetLastWriteTimeUtc);

    [Fact]
    public async Task A_second_backend_on_the_folder_of_a_running_one_is_refused_until_the_first_stops()
    {
        var first = await RunningBackend.StartAsync(dataFolder: _folder);
        var key = first.Host.FunctionKey;
        // The end of this block disposes the first host, and only then may the next backend start.
        // The key is read beforehand so that it can still be compared afterwards.
        await using (first.Host)
        {
            var before = Snapshot(_folder);

            var refusal = await Assert.ThrowsAsync<DataFolderInUseException>(() => RunningBackend.StartAsync(dataFolder: _folder));

            Assert.Equal(Path.GetFullPath(_folder), refusal.Folder);
            Assert.Contains(Path.GetFullPath(_folder), refusal.Message, StringComparison.Ordinal);
            Assert.Equal(before, Snapshot(_folder));
        }

        // Stopped, the first lets go: the next backend takes the folder, and its keys with it.
        await using var second = await RunningBackend.StartAsync(dataFolder: _folder);
        Assert.Equal(key, second.Host.FunctionKey);
    }

    [Fact]
    public void A_folder_that_is_a_file_or_cannot_be_created_is_unusable_and_says_which_and_why()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");

        var isAFile = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(file));
        // Here the parent is a file, so creating the folder fails. The message ends with a reason
        // in brackets, so only its beginning is compared.
        var underAFile = Assert.Throws<DataFolderUnusableException>(() => DataFolderLock.Acquire(Path.Combine(file, "data")));

        Assert.Equal($"Tidecall can't use the data folder \"{file}\": it is a file, not a folder.", isAFile.Message);
        Assert.StartsWith($"Tidecall can't use the data folder \"{Path.Combine(file, "data")}\": it can't be created (", underAFile.Message, StringComparison.Ordinal);
        // The file must still be there and empty after both refusals.
        Assert.Equal("", File.ReadAllText(file));
    }
}
