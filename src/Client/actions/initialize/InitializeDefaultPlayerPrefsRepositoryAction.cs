using Kavel.Repository.Client;

namespace Actions.Initialize;

/// <summary>Base of the seeders of device-stored records: they reach their repository through the factory.</summary>
public abstract class InitializeDefaultPlayerPrefsRepositoryAction<T> : InitializeAction<T> where T : class, IItem
{
    protected InitializeDefaultPlayerPrefsRepositoryAction(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        RepositoryFactory = repositoryFactory;
    }

    protected IRepositoryFactory RepositoryFactory { get; }
}
