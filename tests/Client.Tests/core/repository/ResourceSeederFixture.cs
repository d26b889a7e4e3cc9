using Actions.Initialize;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Tests.Core.Repository;

/// <summary>A content store over an empty folder, whose text resources the test registers.</summary>
public sealed class ResourceSeederFixture : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-seeders-").FullName;

    public ResourceSeederFixture()
    {
        Content = new ContentStore(_root);
    }

    public ContentStore Content { get; }

    /// <summary>An in-memory repository of <typeparamref name="T"/> seeded by the seeder the factory builds.</summary>
    public static InMemoryRepository<T> Seeded<T>(Func<IRepositoryFactory, IInitializeAction<T>> seeder) where T : class, IItem
    {
        var resolver = new DictionaryResolver();
        var repository = new InMemoryRepository<T>(seeder(new RepositoryFactory(resolver)));
        resolver.Add<IRepository<T>>(repository);
        return repository;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
