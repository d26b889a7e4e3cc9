/*
 * Gives the seeding tests a host, a fixed clock and repositories that can find one another. Device
 * and Memory register what they build with the resolver behind Factory, which is how a seeder
 * reaches records of another type; that repository must therefore exist before the seeder runs.
 * The data folder and the clock last as long as the fixture, while host, resolver and factory are
 * replaced by Restart.
 */
using Actions.Initialize;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Microsoft.Extensions.Time.Testing;
using Repository.Repositories;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Actions.Initialize;

/// <summary>
/// Repositories as the game holds them: one per record type behind a repository factory, device-stored
/// ones in the headless host's preference store. <see cref="Restart"/> starts the game again on the same
/// data folder with fresh repositories, as quitting and launching does.
/// </summary>
public sealed class SeedingFixture : IDisposable
{
    public static readonly DateTimeOffset Now = new(2026, 12, 26, 8, 0, 0, TimeSpan.Zero);

    private readonly string _dataRoot = Directory.CreateTempSubdirectory("tidecall-seeding-").FullName;
    private readonly SerializationService _serialization = new();
    private DictionaryResolver _resolver = new();

    public SeedingFixture()
    {
        // Relies on the data folder and the clock, which are ready because field and property
        // initializers run before the constructor body.
        Host = StartHost();
        Factory = new RepositoryFactory(_resolver);
    }

    public FakeTimeProvider Time { get; } = new(Now);

    public HeadlessHost Host { get; private set; }

    public IRepositoryFactory Factory { get; private set; }

    public DeviceStoreRepository<T> Device<T>(IInitializeAction<T>? seeder = null)
        where T : class, IItem, IDeviceStoreItem, new()
    {
        var repository = new DeviceStoreRepository<T>(Host.Runtime.Preferences, _serialization, Host.Runtime.Log, seeder);
        _resolver.Add<IRepository<T>>(repository);
        return repository;
    }

    public InMemoryRepository<T> Memory<T>(IInitializeAction<T>? seeder = null) where T : class, IItem
    {
        var repository = new InMemoryRepository<T>(seeder);
        _resolver.Add<IRepository<T>>(repository);
        return repository;
    }

    public string Stored(string key) => Host.Runtime.Preferences.GetString(key);

    public void Restart()
    {
        // The old host is closed before another opens the same folder. Repositories and factories
        // obtained earlier keep pointing at the old host and resolver, so tests must fetch new
        // ones afterwards.
        Host.Dispose();
        Host = StartHost();
        _resolver = new DictionaryResolver();
        Factory = new RepositoryFactory(_resolver);
    }

    public void Dispose()
    {
        // The host goes first, as it works in the folder that is deleted next.
        Host.Dispose();
        Directory.Delete(_dataRoot, recursive: true);
    }

    private HeadlessHost StartHost() => new(new HeadlessHostOptions
    {
        DataRoot = _dataRoot,
        TimeProvider = Time,
        ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
    });
}
