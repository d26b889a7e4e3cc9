namespace Actions.Initialize;

/// <summary>
/// Base of the seeders. The seeding task is kept: callers share a running seeding, a finished one is
/// never run again, and only a faulted one is started anew by the next call.
/// </summary>
public abstract class InitializeAction<T> : IInitializeAction<T> where T : class, Kavel.Repository.Client.IItem
{
    private Task? _initializeTask;

    protected InitializeAction()
    {
    }

    public Task ExecuteAsync()
    {
        var task = _initializeTask;
        if (task == null || task.IsFaulted)
        {
            task = InitializeRepositoryAsync();
            _initializeTask = task;
        }
        return task;
    }

    /// <summary>Builds the default records and creates them in the repository of <typeparamref name="T"/>.</summary>
    protected abstract Task InitializeRepositoryAsync();
}
