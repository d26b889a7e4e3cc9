using Kavel.Actions;

namespace Tidecall.Client.Tests.Actions;

/// <summary>
/// The full player-state reload as a step of a journal: it notes itself, then writes what the test says the
/// backend holds now, or fails.
/// </summary>
internal sealed class ScriptedReload(List<string> journal) : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
{
    /// <summary>The state the reload brings, written into the repositories.</summary>
    public Func<Task>? Brings { get; set; }

    public Exception? Failure { get; set; }

    public int Count { get; private set; }

    public override async Task ExecuteAsync(bool updateViews)
    {
        Count++;
        journal.Add($"reload {updateViews}");
        if (Failure != null)
        {
            throw Failure;
        }
        if (Brings != null)
        {
            await Brings();
        }
    }
}
