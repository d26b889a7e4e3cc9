using Kavel.Repository.Client;
using Tidecall.Engine.Injection;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Repository;

namespace Repository;

/// <summary>
/// The master repositories of the four polymorphic families, each followed by the configurator that
/// attaches the family's per-subtype repositories to it once the container is built.
/// </summary>
public class MasterSlaveRepositoryInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<IRepository<VirtualItemBase>>().To<MasterSlaveRepository<VirtualItemBase>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<VirtualItemRepositoryConfigurator>().AsSingle().Eager();
        Container.Bind<IRepository<InventoryItemBase>>().To<MasterSlaveRepository<InventoryItemBase>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<InventoryItemRepositoryConfigurator>().AsSingle().Eager();
        Container.Bind<IRepository<LiveOpBase>>().To<MasterSlaveRepository<LiveOpBase>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<LiveOpRepositoryConfigurator>().AsSingle().Eager();
        Container.Bind<IRepository<LiveOpConfigBase>>().To<MasterSlaveRepository<LiveOpConfigBase>>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<LiveOpConfigRepositoryConfigurator>().AsSingle().Eager();
    }
}
