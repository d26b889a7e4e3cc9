namespace Kavel.Repository.Client;

/// <summary>Hands out the single repository of a record type.</summary>
public interface IRepositoryFactory
{
    IRepository<T> RepositoryOf<T>() where T : class, IItem;
}
