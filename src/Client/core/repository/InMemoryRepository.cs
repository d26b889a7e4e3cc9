using Actions.Initialize;

namespace Kavel.Repository.Client;

/// <summary>A repository that lives in memory, filled on first use by its seeder or started empty.</summary>
public class InMemoryRepository<T> : Repository<T> where T : class, IItem
{
    public InMemoryRepository(IInitializeAction<T>? initializeAction = null)
        : base(initializeAction)
    {
    }

    /// <summary>
    /// Runs the seeder, which fills the map through the creates; the seeder shares one seeding among its
    /// callers. Without a seeder the repository starts empty at once.
    /// </summary>
    protected override Task LoadOrInitializeRepozitoryAsync()
    {
        if (InitializeAction != null)
        {
            return InitializeAction.ExecuteAsync();
        }
        EnsureMap();
        return Task.CompletedTask;
    }
}
