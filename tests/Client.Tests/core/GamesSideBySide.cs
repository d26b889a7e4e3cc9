using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core;

/// <summary>
/// Headless games running at once in this process, each stepped on a thread of its own as the end-to-end tests'
/// games are. The threads carry none of the test's asynchronous state (no isolated bus or audio facade), so the
/// game's statics are reached as a game reaches them.
/// </summary>
internal sealed class GamesSideBySide : IDisposable
{
    public GamesSideBySide(int count, Func<int, HeadlessHostOptions>? options = null)
    {
        Hosts = Enumerable.Range(0, count).Select(index => new HeadlessHost(options?.Invoke(index))).ToArray();
    }

    public HeadlessHost[] Hosts { get; }

    /// <summary>
    /// Runs <paramref name="setUp"/> in a frame of every game, waits until all have done it, then runs
    /// <paramref name="work"/> in frames of every game at the same time; the first failure of any game is rethrown.
    /// </summary>
    public void Run(Action<int, EngineRuntime> setUp, Action<int, EngineRuntime> work)
    {
        using var barrier = new Barrier(Hosts.Length);
        var failures = new Exception?[Hosts.Length];
        var threads = Hosts.Select((host, index) => new Thread(() =>
        {
            try
            {
                host.Run(() => OnMainThread(() => setUp(index, host.Runtime)));
            }
            catch (Exception failure)
            {
                failures[index] = failure;
            }
            finally
            {
                barrier.SignalAndWait();
            }
            if (failures[index] != null)
            {
                return;
            }
            try
            {
                host.Run(() => OnMainThread(() => work(index, host.Runtime)));
            }
            catch (Exception failure)
            {
                failures[index] = failure;
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            // Unsafe: without the test's execution context, whose isolated scopes would make every game share one.
            thread.UnsafeStart();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
        if (failures.FirstOrDefault(failure => failure != null) is { } first)
        {
            throw new AggregateException(first);
        }
    }

    public void Dispose()
    {
        foreach (var host in Hosts)
        {
            host.Dispose();
        }
    }

    private static Task OnMainThread(Action action)
    {
        action();
        return Task.CompletedTask;
    }
}
