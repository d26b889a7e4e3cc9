using Kavel.Repository.Client;
using Repository;
using Tidecall.Engine.Injection;
using Tidecall.Engine;

namespace Tidecall.Client.App.Installers;

/// <summary>
/// The composition root of the project-wide container: the platform's services, then the root dependencies,
/// the repositories, the services, the user interface and the gameplay, in this order.
/// The engine is the one whose scenes the container serves: the installation reads the build's resources from it.
/// </summary>
public sealed class RootInstaller(EngineRuntime runtime, ClientPlatform? platform = null) : Installer
{
    public override void InstallBindings()
    {
        var chosen = platform ?? ClientPlatform.Desktop();
        Container.Bind<ClientPlatform>().FromInstance(chosen);
        Container.Install(new RootDependenciesInstaller(runtime, chosen));
        Container.Install<RepositoryInstaller>();
        Container.Install<ServiceInstaller>();
        Container.Install<UiInstaller>();
        Container.Install<GameplayInstaller>();
    }
}
