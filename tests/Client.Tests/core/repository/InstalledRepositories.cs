/*
 * Builds a dependency container for tests that need the installed repositories. The constructor
 * binds the host's services and the recording doubles, then the caller's extra bindings, then the
 * repository installer, and resolves the factory once the container is built. Tests reach a
 * repository through Of and inspect the doubles through the properties. The instance owns both the
 * host and the container, so it has to be disposed.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Services.Serialization;
using Repository;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Data.Conversion;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Core.Repository;

/// <summary>
/// The record store as the game composes it: the repository installer over a headless host's preferences,
/// content and log, with a recording logger in place of the backend client's and recording cloud functions
/// (which the free-pack seeders call) in place of the backend.
/// </summary>
internal sealed class InstalledRepositories : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InstalledRepositories(Action<Binder>? extraBindings = null, ILocalizationManager? localization = null)
    {
        var binder = new Binder();
        binder.Bind<IPreferenceStore>().FromInstance(_host.Runtime.Preferences).AsSingle();
        binder.Bind<ISerializationService>().To<SerializationService>().AsSingle();
        binder.Bind<EngineLog>().FromInstance(_host.Runtime.Log).AsSingle();
        binder.Bind<ContentStore>().FromInstance(_host.Runtime.Content).AsSingle();
        // Logger, Backend and StoreService have their values before the constructor body runs,
        // because property initialisers come first.
        binder.Bind<ILogger>().FromInstance(Logger).AsSingle();
        binder.Bind<EngineRuntime>().FromInstance(_host.Runtime).AsSingle();
        binder.Bind<TimeProvider>().FromInstance(_host.Runtime.TimeProvider).AsSingle();
        binder.Bind<ICloudFunctionService>().FromInstance(Backend).AsSingle();
        binder.Bind<IStoreService>().FromInstance(StoreService).AsSingle();
        binder.Bind<ILocalizationManager>().FromInstance(localization ?? new TableLocalizationManager()).AsSingle();
        binder.Bind<IDtoConversionService>().To<DtoConversionService>().AsSingle();
        // Runs before the installer and before Build, since the container is made from what the
        // binder holds at that point.
        extraBindings?.Invoke(binder);
        binder.Install(new RepositoryInstaller());
        Container = binder.Build();
        Factory = Container.Resolve<IRepositoryFactory>();
    }

    public RecordingLogger Logger { get; } = new();

    public RecordingCloudFunctions Backend { get; } = new();

    public FixedPriceStoreService StoreService { get; } = new();

    /// <summary>
    /// The cast holds as long as IDtoConversionService resolves to the DtoConversionService bound
    /// above; an extra binding that puts another type in its place would make it throw.
    /// </summary>
    public DtoConversionService Conversion => (DtoConversionService)Container.Resolve<IDtoConversionService>();

    public InjectionContainer Container { get; }

    public IRepositoryFactory Factory { get; }

    public EngineRuntime Runtime => _host.Runtime;

    public IRepository<T> Of<T>() where T : class, IItem => Factory.RepositoryOf<T>();

    public void Dispose()
    {
        // The container goes first, as its bindings refer to objects that belong to the host.
        Container.Dispose();
        _host.Dispose();
    }
}
