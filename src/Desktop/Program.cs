using Tidecall.Engine.Content;
using Tidecall.Engine.Device;

namespace Tidecall.Desktop;

/// <summary>The desktop program: opens the game window on the embedded local backend.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Embedded local backend: started before the game and stopped when it ends (see EmbeddedBackend).
        var content = new ContentStore(ContentStore.DefaultContentRoot);
        using var backend = new BackendScope(EmbeddedBackend.StartAsync(new DataPaths(DataPaths.ResolveDefaultRoot()), content, Console.WriteLine)
            .GetAwaiter().GetResult());

        Console.WriteLine("Tidecall: the game window and the start-up sequence are not built yet; nothing to play.");
        return 0;
    }

    /// <summary>Stops the embedded backend when the program leaves <c>Main</c>.</summary>
    private sealed class BackendScope(EmbeddedBackend backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
