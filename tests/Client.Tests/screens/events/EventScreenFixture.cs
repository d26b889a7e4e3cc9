using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Client.App;
using Tidecall.Client.Tests.App.Splash;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Services;
using TidecallClient.Services.Timers.Implementations;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Client.Tests.Screens.Events;

/// <summary>The router as the event screens use it: the modal layer runs the popup's action at once; popups, the loader and back are journalled.</summary>
internal sealed class EventScreenRouter(RecordingLogger logger, EngineRuntime runtime, List<string> journal)
    : ViewManager(logger, new Tidecall.Client.Tests.Data.TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    public override Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
    {
        journal.Add("modal " + ((Component)subView).Name);
        return action();
    }

    public override Task<T> ShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action)
    {
        journal.Add("modal " + ((Component)viewComponent).Name);
        return action();
    }

    public override async Task UsingLoaderAsync(Func<Task> action)
    {
        journal.Add("loader on");
        try
        {
            await action();
        }
        finally
        {
            journal.Add("loader off");
        }
    }

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey, string? confirmButtonLocalizationKey = null,
        string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}");
        return Task.FromResult(true);
    }

    public override void GoBack() => journal.Add("back");
}

/// <summary>The scene loader with the location swap journalled; nothing else of it is used by the event screens.</summary>
internal sealed class RecordingSceneManager(List<string> journal) : IGameSceneManager
{
    public Task LoadLocationSceneAsync(string locationId)
    {
        journal.Add("scene " + locationId);
        return Task.CompletedTask;
    }

    public Task UnloadLocationAndGameLogicScenesAsync() => throw new NotSupportedException();

    public Task LoadSceneAdditiveAsync(string sceneName) => throw new NotSupportedException();

    public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad) => throw new NotSupportedException();

    public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => throw new NotSupportedException();

    public Task LoadSceneSingleAsync(string sceneName) => throw new NotSupportedException();

    public Task UnloadSceneAsync(Scene scene) => throw new NotSupportedException();

    public Task UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    public Scene? GetActiveScene() => null;

    public IEnumerable<Scene> AllScenes() => [];

    public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
    {
    }
}

/// <summary>The server clock on the world's fake clock, which the fixture steps with the frames.</summary>
internal sealed class SteppedServerClock(TimeProvider clock) : ITimeSynchronizationService
{
    public void InitializeTime(long serverTime)
    {
    }

    public long CurrentTimeStamp => clock.GetUtcNow().ToUnixTimeSeconds();

    public DateTime CurrentDateTimeUtc => clock.GetUtcNow().UtcDateTime;

    public Action<long>? OnTimerTick { get; set; }
}

/// <summary>
/// The event screen of the game's layout in a headless menu scene, over the events world (a level-7 player in the
/// weekend event at the millpond): its own view models journalled into the world, the router and scene loader
/// journalled too, and stand-ins for the event fishing screen and the home screen that write "event {location}" and
/// "home tab {n}" when they open. Frames step the world's clock, which is the server's and the device's.
/// </summary>
internal sealed class EventScreenFixture : IDisposable
{
    public EventScreenFixture(Action<EventsFixture>? prepare = null)
    {
        prepare?.Invoke(World);
        Screens = new ScreenFixture(binder =>
        {
            binder.Bind<EventsViewModel<DefaultFalseLifeCycleStatusResolver>>().FromMethod(_ => Track(World.Screen())).AsTransient();
            binder.Bind<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>().FromMethod(_ => World.Tile()).AsTransient();
            binder.Bind<IGameSceneManager>().FromInstance(new RecordingSceneManager(World.Journal));
            binder.Bind<ITimerService>().FromMethod(_ => new TimerService(new SteppedServerClock(World.Clock), Screens!.Logger, Screens.Host.Runtime.Frames)).AsSingle();
            binder.Bind<List<string>>().FromInstance(World.Journal);
        }, screens => new EventScreenRouter(screens.Logger, screens.Host.Runtime, World.Journal));
        Tidecall.Client.Art.ArtContent.Register(Screens.Content);
        var standIns = new GameObject("Screens");
        standIns.AddComponent<EventStandIn>();
        standIns.AddComponent<HomeStandIn>();
        Screens.Scene.Add(standIns);
        Localization = new LocalizationManager(Screens.Content, Screens.Host.Runtime.Preferences, Screens.Host.Runtime.Log);
        Screen = Screens.Add(new EventScreenLayout(), view =>
        {
            foreach (var localized in view.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            {
                localized.Manager = Localization;
            }
        });
        Run(0.1f);
    }

    public EventsFixture World { get; } = new();

    public ScreenFixture Screens { get; }

    public EventScreenView Screen { get; }

    /// <summary>The English texts of the game's content, which every label of the screen shows.</summary>
    public LocalizationManager Localization { get; }

    /// <summary>The screen's, the welcome panel's and the fishing-time popup's view models, in the order they were made (the screen's first).</summary>
    public List<EventsViewModel<DefaultFalseLifeCycleStatusResolver>> Models { get; } = [];

    public EventsViewModel<DefaultFalseLifeCycleStatusResolver> Model => Models[0];

    public T Find<T>() where T : Component => Screen.GameObject.GetComponentsInChildren<T>(includeInactive: true).First();

    public IReadOnlyList<T> FindAll<T>() where T : Component => Screen.GameObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>Opens the screen as the home event tile does, and lets its show end.</summary>
    public void Open()
    {
        InFrame(() => _ = Screens.Router.ShowAsync<IEventScreenView>(BackstackRequestType.SingleInstance));
        Run(0.6f);
    }

    public void Press(UIButton button)
    {
        InFrame(() => button.Raise(ButtonBehaviourType.PointerClick));
        Run(0.5f);
    }

    public void InFrame(Action action)
    {
        Screens.Host.Runtime.MainThread.Post(_ => action(), null);
        Screens.Host.Step(0f);
    }

    /// <summary>Steps frames of 1/60 s, the world's clock with them.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            World.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
            Screens.Host.Step(1f / 60f);
        }
    }

    /// <summary>The journal lines that start with one of the prefixes, taken out of the journal with everything before them.</summary>
    public List<string> Take(params string[] prefixes) =>
        World.Take().Where(line => prefixes.Any(prefix => line.StartsWith(prefix, StringComparison.Ordinal))).ToList();

    public void Dispose()
    {
        Screens.Dispose();
        World.Dispose();
    }

    private EventsViewModel<DefaultFalseLifeCycleStatusResolver> Track(EventsViewModel<DefaultFalseLifeCycleStatusResolver> model)
    {
        Models.Add(model);
        return model;
    }
}
