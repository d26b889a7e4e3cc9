using System.Numerics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Framework.Navigation;

/// <summary>The router with every show request journaled before it goes on as usual.</summary>
internal sealed class JournalRouter(ScreenFixture fixture)
    : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
{
    public override Task<TView?> ShowAsync<TView>(BackstackRequestType backstackRequestType, bool hidePreviousView = true)
        where TView : class
    {
        fixture.Journal.Add($"show {typeof(TView).Name} {backstackRequestType} hide={hidePreviousView}");
        return base.ShowAsync<TView>(backstackRequestType, hidePreviousView);
    }

    public override Task<TView?> ShowTabViewAsync<TView>(BackstackRequestType backstackRequestType, int tabIndex, bool hidePreviousView = true)
        where TView : class
    {
        fixture.Journal.Add($"show {typeof(TView).Name} tab {tabIndex} {backstackRequestType} hide={hidePreviousView}");
        return base.ShowTabViewAsync<TView>(backstackRequestType, tabIndex, hidePreviousView);
    }
}

/// <summary>
/// The menu's chrome under test: a 1080 x 1920 screen with an unscaled canvas, the record store as the game
/// composes it, the signed-in player "u1", the bars' view models and actions, and the router journaling its
/// show requests.
/// </summary>
internal sealed class ChromeFixture : IDisposable
{
    private readonly SynchronizationContext? _testContext = SynchronizationContext.Current;

    public ChromeFixture(Action<Tidecall.Engine.Injection.Binder>? bind = null)
    {
        Screen = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Store.Factory);
            binder.Bind<IUserService>().FromInstance(Users);
            binder.Bind<UpdateUiToSceneAnimationDataAction>().To<UpdateUiToSceneAnimationDataAction>().AsTransient();
            binder.Bind<NavigateToStoreSectionAction>().To<NavigateToStoreSectionAction>().AsTransient();
            binder.Bind<NavigationViewModel>().To<NavigationViewModel>().AsSingle();
            binder.Bind<TopBarViewModel>().To<TopBarViewModel>().AsSingle();
            binder.Bind<ModalPopupsViewModel>().To<ModalPopupsViewModel>().AsSingle();
            bind?.Invoke(binder);
        }, fixture => new JournalRouter(fixture));
        Tidecall.Client.Art.ArtContent.Register(Screen.Content);
        Screen.Host.Runtime.SetScreenSize(1080, 1920);
        CanvasObject = UIObject.Create("Canvas");
        CanvasObject.AddComponent<Canvas>();
        // The test thread steps the frames, so it is the game's main thread: what the test starts resumes there,
        // in frame order, as it does in the game.
        SynchronizationContext.SetSynchronizationContext(Screen.Host.Runtime.MainThread);
    }

    public ScreenFixture Screen { get; }

    public InstalledRepositories Store { get; } = new();

    public UserService Users { get; } = new() { CurrentUser = new User { UserId = "u1" } };

    public GameObject CanvasObject { get; }

    public Journal Journal => Screen.Journal;

    /// <summary>Builds the layout under the canvas and brings both to life in the scene; the first frame starts them.</summary>
    public TView Add<TView>(ViewLayout<TView> layout) where TView : Displayable, new()
    {
        var view = layout.Build(Screen.Content);
        view.Transform.SetParent(CanvasObject.Transform, worldPositionStays: false);
        if (CanvasObject.Scene == null)
        {
            Screen.Scene.Add(CanvasObject);
        }
        Screen.Host.Step(1f / 60f);
        return view;
    }

    public void Step(int frames = 1) => Screen.Host.Step(1f / 60f, frames);

    /// <summary>Steps frames until the condition holds (the record store answers asynchronously on its first use).</summary>
    public void RunUntil(Func<bool> condition) => Screen.Host.RunUntil(condition, timeoutSeconds: 10);

    public void Put<T>(params T[] records) where T : class, IItem => Store.Of<T>().CreateAsync(records).AsTask().Wait();

    public static LiveOpSeason Season(string id, LiveOpBase.LiveOpState state) =>
        new(null!, id, "season_config", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, null, state, 0);

    public static UiToSceneTransitionData Transition(AnimationType type) => new() { Id = "transition", AnimationType = type };

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_testContext);
        Screen.Dispose();
        Store.Dispose();
    }
}
