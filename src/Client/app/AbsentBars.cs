using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>
/// The bars of the splash, which has neither a navigation bar nor a top bar: never visible, nothing to show, hide
/// or refresh. The splash's own context hands them to it, so that no other screen can receive them.
/// </summary>
public sealed class AbsentBars : INavigationView, ITopBarController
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

    /// <summary>Nothing shows, so nothing slides away.</summary>
    public void AnimatedHide()
    {
    }

    public void EnableSafeButton()
    {
    }

    public void DisableSafeButton()
    {
    }

    public void DisableSafeButton(Type viewTypeToActivate)
    {
    }

    /// <summary>The splash navigates through the router only; asking its absent bar to navigate is a mistake.</summary>
    public void NavigateToShop() => throw NoBar();

    public void NavigateToFeedScreen() => throw NoBar();

    public void RegisterNavigationScreen(IView view) => throw NoBar();

    private static InvalidOperationException NoBar() =>
        new("The splash has no navigation bar: its screens are opened through the screen router.");

    /// <summary>Binds the absent bars in the context it is installed into.</summary>
    public sealed class Installer : Tidecall.Engine.Injection.Installer
    {
        public override void InstallBindings()
        {
            var bars = new AbsentBars();
            Container.Bind<INavigationView>().FromInstance(bars);
            Container.Bind<ITopBarController>().FromInstance(bars);
        }
    }
}
