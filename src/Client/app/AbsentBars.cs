using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.App;

/// <summary>
/// The bars of a place that has neither a navigation bar nor a top bar: never visible, nothing to show, hide or
/// refresh. The splash's own context hands them to the splash; the menu scene binds the game's real bars.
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

    public void AnimatedHide()
    {
    }

    public void NavigateToShop()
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

    public void NavigateToFeedScreen()
    {
    }

    public void RegisterNavigationScreen(IView view)
    {
    }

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
