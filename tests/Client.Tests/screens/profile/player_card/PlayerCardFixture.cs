using BackendAPI.Domain.Entities;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Client.App;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;
using TidecallClient.Services.Implementations;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

/// <summary>
/// The screen router of the player card's tests: confirmation popups are recorded and answered from a queue of
/// answers (yes when it is empty), the loader and the modal popups run their work at once and are recorded, and
/// short messages are recorded.
/// </summary>
internal sealed class CardRouter(EngineRuntime runtime) : ViewManager(new RecordingLogger(), new TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    public List<string> Calls { get; } = [];

    public Queue<bool> Answers { get; } = new();

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        Calls.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey ?? "-"}/{declineButtonLocalizationKey ?? "-"}/{style}");
        return Task.FromResult(Answers.Count == 0 || Answers.Dequeue());
    }

    public override async Task UsingLoaderAsync(Func<Task> action)
    {
        Calls.Add("loader");
        try
        {
            await action();
        }
        finally
        {
            Calls.Add("loader closed");
        }
    }

    public override Task<T> ShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action)
    {
        Calls.Add("modal " + ((Component)viewComponent).GameObject.Name);
        return action();
    }

    public override Task<T> ShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
    {
        Calls.Add("modal " + subView.GetType().Name);
        return action();
    }

    /// <summary>Records the screen asked for; no screen is registered here, so none is shown.</summary>
    public override Task<TView?> ShowAsync<TView>(BackstackRequestType backstackRequestType, bool hidePreviousView = true) where TView : class
    {
        Calls.Add($"show {typeof(TView).Name} {backstackRequestType} hiding {hidePreviousView}");
        return Task.FromResult<TView?>(null);
    }

    public override Task ShowContextualMessageAsync(string message)
    {
        Calls.Add("toast " + message);
        return Task.CompletedTask;
    }

    public override Task ShowLocalizedContextualMessageAsync(string localizationKey) => ShowContextualMessageAsync(localizationKey);
}

/// <summary>Translations that are their keys, and the language the game was last switched to.</summary>
internal sealed class SwitchingLanguage : Kavel.Localization.Runtime.ILocalizationManager
{
    public string? Language { get; private set; }

    public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

    public string GetTranslation(string localizationKey) => localizationKey;

    public void ChangeLanguage(string languageCode) => Language = languageCode;
}

/// <summary>
/// The player card's pages under test: the record store as the game composes it (with the build's flags and
/// languages), the signed-in player "u1" with an account, recording cloud functions, the card router, recording
/// bars and a canvas to place the pages on.
/// </summary>
internal sealed class PlayerCardFixture : IDisposable
{
    public static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000c1");
    private readonly SynchronizationContext? _testContext = SynchronizationContext.Current;
    private readonly List<Action<Tidecall.Engine.Injection.Binder>> _models = [];

    public PlayerCardFixture(string countryCode = "DE", string languageCode = "EN", Action<Tidecall.Engine.Injection.Binder>? bind = null,
        Kavel.Localization.Runtime.ILocalizationManager? texts = null)
    {
        Store = new InstalledRepositories(localization: Localization);
        // The flags' pictures come from the store's own content.
        Tidecall.Client.Art.ArtContent.Register(Store.Runtime.Content);
        Users = new UserService { CurrentUser = new User { UserId = Player.ToString(), AuthenticationMethods = [global::SharedContracts.Enums.AuthenticationMethod.DeviceId] } };
        Screen = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Store.Factory);
            binder.Bind<IUserService>().FromInstance(Users);
            binder.BindInterfacesAndSelfTo<Tidecall.Engine.Injection.ContainerInstantiationService>().AsSingle();
            foreach (var model in _models)
            {
                model(binder);
            }
            bind?.Invoke(binder);
        }, fixture => Router = new CardRouter(fixture.Host.Runtime), bars: Bars, localization: texts);
        Tidecall.Client.Art.ArtContent.Register(Screen.Content);
        Screen.Host.Runtime.SetScreenSize(1080, 1920);
        CanvasObject = UIObject.Create("Canvas");
        CanvasObject.AddComponent<Canvas>();
        SynchronizationContext.SetSynchronizationContext(Screen.Host.Runtime.MainThread);
        Account = Store.Conversion.Convert(new UserAccountInfoDto(Player, "KARL", countryCode, languageCode))!;
        Store.Of<UserAccountInfo>().CreateAsync(Account).AsTask().Wait();
        Flags = new FlagInfoService(Store.Of<Player.FlagInfo>());
    }

    public InstalledRepositories Store { get; }

    public UserService Users { get; }

    public ScreenFixture Screen { get; }

    public CardRouter Router { get; private set; } = null!;

    public RecordingBars Bars { get; } = new();

    public SwitchingLanguage Localization { get; } = new();

    public GameObject CanvasObject { get; }

    public UserAccountInfo Account { get; }

    public IFlagInfoService Flags { get; }

    public Tidecall.Client.Tests.Actions.RecordingCloudFunctions Backend => Store.Backend;

    public RecordingLogger Logger => Screen.Logger;

    public ChangeDisplayNameAction ChangeDisplayName() => new(Store.Factory, Store.Backend, Store.Conversion);

    public ChangeCountryCodeAction ChangeCountryCode() => new(Store.Factory, Store.Backend, Store.Conversion);

    public ChangeLanguageAction ChangeLanguage() => new(Store.Factory, Store.Backend, Store.Conversion, Localization);

    /// <summary>Makes the view model the container hands to the views; bind every model before placing a layout.</summary>
    public TModel Model<TModel>(TModel model) where TModel : ViewModel
    {
        model.Construct(new RecordingAnalytics(), Logger);
        _models.Add(binder => binder.Bind<TModel>().FromInstance(model));
        return model;
    }

    /// <summary>Builds the layout on the canvas and brings it to life.</summary>
    public TView Place<TView>(ViewLayout<TView> layout) where TView : Displayable, new()
    {
        var view = layout.Build(Screen.Content);
        view.Transform.SetParent(CanvasObject.Transform, worldPositionStays: false);
        if (CanvasObject.Scene == null)
        {
            // The lists make their rows through the menu scene's own container.
            Screen.Scene.Add(new GameObject("SceneContext")).AddComponent<Tidecall.Engine.Injection.SceneContext>();
            Screen.Scene.Add(CanvasObject);
        }
        Step();
        return view;
    }

    public void Step(int frames = 1) => Screen.Host.Step(1f / 60f, frames);

    public void RunUntil(Func<bool> condition) => Screen.Host.RunUntil(condition, timeoutSeconds: 10);

    /// <summary>Runs <paramref name="action"/> inside a frame, as a press does.</summary>
    public void InFrame(Action action)
    {
        Screen.Host.Runtime.MainThread.Post(_ => action(), null);
        Step();
    }

    /// <summary>Steps until the task has ended and hands back its failure, if any.</summary>
    public void Await(Func<Task> task)
    {
        RunUntil(() => task().IsCompleted);
        task().GetAwaiter().GetResult();
    }

    public UserAccountInfo Stored => Store.Of<UserAccountInfo>().Get(_ => true).Single();

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_testContext);
        Screen.Dispose();
        Store.Dispose();
    }
}
