using Kavel.Repository.Client;

namespace Tidecall.Client.Tests.App;

/// <summary>One in-memory repository per record type, noting each add notification as the type's name, in order.</summary>
internal sealed class RecordingRepositories : IRepositoryFactory
{
    private readonly Dictionary<Type, object> _repositories = new();

    public List<string> Added { get; } = [];

    /// <summary>Called with the type's name after each add notification.</summary>
    public Action<string>? OnAdded { get; set; }

    public IRepository<T> RepositoryOf<T>() where T : class, IItem
    {
        if (!_repositories.TryGetValue(typeof(T), out var repository))
        {
            var created = new InMemoryRepository<T>();
            created.ItemAdded += _ => Note(typeof(T).Name);
            created.ItemsAdded += _ => Note(typeof(T).Name);
            repository = created;
            _repositories.Add(typeof(T), repository);
        }
        return (IRepository<T>)repository;
    }

    private void Note(string type)
    {
        Added.Add(type);
        OnAdded?.Invoke(type);
    }
}
