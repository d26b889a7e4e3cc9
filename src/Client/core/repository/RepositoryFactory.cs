using Tidecall.Engine.Injection;

namespace Kavel.Repository.Client;

/// <summary>
/// Resolves repositories from the dependency-injection container. Asking for a record type without a
/// registered repository is a programming error, reported by the container.
/// </summary>
public sealed class RepositoryFactory : IRepositoryFactory
{
    private readonly IResolver _resolver;

    public RepositoryFactory(IResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        _resolver = resolver;
    }

    public IRepository<T> RepositoryOf<T>() where T : class, IItem => _resolver.Resolve<IRepository<T>>();
}
