using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>
/// The bars of the splash, which has neither a navigation bar nor a top bar: never visible, nothing to show,
/// hide or refresh. The splash's own context hands them to it, so that no other screen can receive them.
/// </summary>
public sealed class SplashSceneBars : INavigationView, ITopBarController
{
    public ObjectContext? LocalContext => null;

    public bool IsVisible() => false;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void InstantShow()
    {
    }

    public void InstantHide()
    {
    }

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }

    /// <summary>Binds the bars in the splash's own context.</summary>
    public sealed class Installer : Tidecall.Engine.Injection.Installer
    {
        public override void InstallBindings()
        {
            var bars = new SplashSceneBars();
            Container.Bind<INavigationView>().FromInstance(bars);
            Container.Bind<ITopBarController>().FromInstance(bars);
        }
    }
}
