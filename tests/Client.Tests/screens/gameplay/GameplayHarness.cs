using System.Numerics;
using Gameplay.Domain.Model;
using Helpers.Audio;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs.VirtualItems;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Audio;
using Tidecall.Engine.Device;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Services;
using UI.MVVM;
using Wire = SharedContracts.Enums;

namespace Tidecall.Client.Tests.Screens.Gameplay;

/// <summary>
/// Plays the fishing scene's side of an attempt from a script, as the fishing states do: each state's name
/// written into the single <see cref="StateTransitionData"/> record (created once, then changed), and the bus
/// messages of the reel in their order: tension every frame, the bonus as one reused message while in the
/// band, the fish's distance, then slow motion, the end of reeling and the camera's focus on the landed fish.
/// </summary>
internal sealed class ScriptedScene(IRepositoryFactory repositories)
{
    private readonly IRepository<StateTransitionData> _states = repositories.RepositoryOf<StateTransitionData>();
    private readonly BonusChangedMessage _bonus = new(0f, string.Empty);

    /// <summary>The states written, in order.</summary>
    public List<string> States { get; } = [];

    /// <summary>Writes the state's name as the scene does on entering it.</summary>
    public void Enter(string state)
    {
        States.Add(state);
        var stored = _states.Get(_ => true).SingleOrDefault();
        if (stored == null)
        {
            _states.CreateAsync(new StateTransitionData { CurrentState = state }).AsTask().GetAwaiter().GetResult();
            return;
        }
        stored.CurrentState = state;
        _states.UpdateAsync(stored).AsTask().GetAwaiter().GetResult();
    }

    /// <summary>The states of a cast up to reeling: idle, cast, waiting for the bite, reel.</summary>
    public void CastToReel()
    {
        foreach (var state in new[] { "FishingStateIdle", "FishingStateCast", "FishingStateReelToHook", "FishingStateReel" })
        {
            Enter(state);
        }
    }

    public void Tension(float tension) => MessageManager.Instance.BroadcastMessage(new TensionChangedMessage(tension));

    /// <summary>The reel state's one bonus message, changed and sent again.</summary>
    public BonusChangedMessage Bonus(float value, string text = "")
    {
        _bonus.BonusValue = value;
        _bonus.BonusText = text;
        MessageManager.Instance.BroadcastMessage(_bonus);
        return _bonus;
    }

    public void Distance(float metres, Vector2 onScreen = default, float viewportY = 0.3f) =>
        MessageManager.Instance.BroadcastMessage(new FishDistanceChangeMessage(0f, metres,
            new Vector3(onScreen, 0f), new Vector3(0.5f, viewportY, 0f)));

    /// <summary>One reeling frame: tension, the bonus while in the band, the distance.</summary>
    public void ReelFrame(float tension, float? bonus, float metres)
    {
        Tension(tension);
        if (bonus is { } value)
        {
            Bonus(value);
        }
        Distance(metres);
    }

    public void SlowMotion() => MessageManager.Instance.BroadcastMessage(GameplayMessages.SlowMotionStarted);

    public void EndReeling(bool fishOnHook) => MessageManager.Instance.BroadcastMessage(new ReelingEndedMessage(fishOnHook));

    public void FocusCamera() => MessageManager.Instance.BroadcastMessage(GameplayMessages.FishInCameraFocus);
}

/// <summary>Analytics that send nothing.</summary>
internal sealed class NoAnalytics : Tidecall.Client.Services.Analytics.IAnalyticService
{
    public Tidecall.Client.Services.Analytics.IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

    public void SendEvent(Tidecall.Client.Services.Analytics.AnalyticEvent eventToSend, bool sendUserProperties)
    {
    }
}

/// <summary>What the bus carried, by message name or type, in order.</summary>
internal sealed class BusRecorder : IDisposable
{
    private readonly List<(string Name, Action Listener)> _named = [];
    private readonly Action<CastDurationMessage> _duration;
    private readonly Action<NewFishGeneratedMessage> _newFish;

    public BusRecorder(params string[] names)
    {
        foreach (var name in names)
        {
            void Listener() => Heard.Add(name);
            _named.Add((name, Listener));
            MessageManager.Instance.RegisterListener(Listener, name);
        }
        _duration = message => Heard.Add($"CastDuration {message.CastDuration:0.###}");
        _newFish = message => Heard.Add($"NewFish {message.CurrentCatch.Id}");
        MessageManager.Instance.RegisterListener(_duration);
        MessageManager.Instance.RegisterListener(_newFish);
    }

    public List<string> Heard { get; } = [];

    public void Dispose()
    {
        foreach (var (name, listener) in _named)
        {
            MessageManager.Instance.UnregisterListener(listener, name);
        }
        MessageManager.Instance.UnregisterListener(_duration);
        MessageManager.Instance.UnregisterListener(_newFish);
    }
}

/// <summary>The audio toolkit with every played sound recorded; it plays nothing.</summary>
internal sealed class RecordingAudio : IAudioToolkit, IDisposable
{
    private readonly IDisposable _scope;

    public RecordingAudio()
    {
        _scope = AudioManager.UseIsolatedState();
        AudioManager.Attach(this, new DesktopHaptics());
    }

    public List<string> Played { get; } = [];

    public void RegisterClip(AudioClip clip)
    {
    }

    public void RegisterSound(SoundItem sound)
    {
    }

    public bool HasSound(string soundName) => true;

    public void Play(string soundName) => Played.Add(soundName);

    public void Play(string soundName, float volume, float delaySeconds) => Played.Add(soundName);

    public void Stop(string soundName)
    {
    }

    public bool IsPlaying(string soundName) => false;

    public float GetCategoryVolume(string category) => 1f;

    public void SetCategoryVolume(string category, float volume)
    {
    }

    public void FadeInCategory(string category, float seconds, bool stopCurrentFadeOut)
    {
    }

    public void FadeOutCategory(string category, float seconds, bool stopCurrentFadeIn)
    {
    }

    public void CancelFades(string category)
    {
    }

    public float GetCategoryFadeLevel(string category) => 1f;

    public void Dispose() => _scope.Dispose();
}

/// <summary>The power-up service over a plain set of equipped ids, with its calls recorded.</summary>
internal sealed class RecordingPowerUps : IPowerUpService
{
    private readonly List<string> _equipped = [];

    public RecordingPowerUps(params string[] equipped) => _equipped.AddRange(equipped);

    public List<string> Calls { get; } = [];

    public Task ActivatePowerUpAsync(string powerUpId)
    {
        Calls.Add("activate " + powerUpId);
        if (!_equipped.Contains(powerUpId))
        {
            _equipped.Add(powerUpId);
        }
        return Task.CompletedTask;
    }

    public Task DeactivatePowerUpAsync(string powerUpId)
    {
        Calls.Add("deactivate " + powerUpId);
        _equipped.Remove(powerUpId);
        return Task.CompletedTask;
    }

    public IReadOnlyList<string> GetActivePowerUps() => _equipped.ToList();

    public Task<bool> IsPowerUpActiveAsync(string powerUpId) => Task.FromResult(_equipped.Contains(powerUpId));
}

/// <summary>The screen router with its confirmation popups recorded and held open until the test answers them.</summary>
internal sealed class RecordingRouter(EngineRuntime runtime) : ViewManager(new RecordingLogger(), new TableLocalizationManager(), runtime.Scenes, BackKey.Get(runtime))
{
    private readonly List<TaskCompletionSource<bool>> _open = [];

    public List<string> Popups { get; } = [];

    public int Refreshes { get; private set; }

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null,
        ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        Popups.Add($"{headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}/{declineButtonLocalizationKey ?? "-"}/{style}");
        var answer = new TaskCompletionSource<bool>();
        _open.Add(answer);
        return answer.Task;
    }

    /// <summary>Closes the oldest open popup with the answer.</summary>
    public void Answer(bool confirmed)
    {
        var oldest = _open[0];
        _open.RemoveAt(0);
        oldest.SetResult(confirmed);
    }

    public override void UpdateActiveViews() => Refreshes++;
}

/// <summary>The top and bottom bars with their show and hide commands recorded.</summary>
internal sealed class RecordingBars : ITopBarController, INavigationView
{
    public List<string> Calls { get; } = [];

    public bool IsVisible() => false;

    public Tidecall.Engine.Injection.ObjectContext? LocalContext => null;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show() => Calls.Add("Show");

    public void Hide() => Calls.Add("Hide");

    public void InstantShow() => Calls.Add("InstantShow");

    public void InstantHide() => Calls.Add("InstantHide");

    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView() => Calls.Add("UpdateView");

    public void AnimatedHide() => Calls.Add("AnimatedHide");

    public void NavigateToShop() => Calls.Add("NavigateToShop");

    public void EnableSafeButton() => Calls.Add("EnableSafeButton");

    public void DisableSafeButton() => Calls.Add("DisableSafeButton");

    public void DisableSafeButton(Type viewTypeToActivate) => Calls.Add("DisableSafeButton " + viewTypeToActivate.Name);

    public void NavigateToFeedScreen() => Calls.Add("NavigateToFeedScreen");

    public void RegisterNavigationScreen(IView view) => Calls.Add("RegisterNavigationScreen");
}

/// <summary>
/// The tests that bring the scene's single instances to life (the input blocker, the no-connection symbol):
/// they run one after another, or the instance one test raises would answer another's.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SceneSingletonsCollection
{
    public const string Name = "Scene singletons";
}

/// <summary>The scene-wide input blocker and the no-connection symbol, as a fishing scene holds them, under one canvas (added to the scene by its holder).</summary>
internal sealed class SceneSingletons
{
    public SceneSingletons(ScreenFixture screens)
    {
        var canvas = UIObject.Create("Overlay");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var shield = UIObject.Create("Blocker", canvas.Transform);
        var group = shield.AddComponent<CanvasGroup>();
        Blocker = shield.AddComponent<UIBlocker>();
        Blocker._blockerCanvasGroup = group;
        Symbol = UI.MVVM.Layout.LayoutPlacement.Fill(WidgetLayout.NoWifiSymbol(new UI.MVVM.Layout.LayoutBuilder(screens.Content), "NoWifi", canvas.GetRectTransform()));
        Canvas = canvas;
    }

    public GameObject Canvas { get; }

    public UIBlocker Blocker { get; }

    public NoWifiSymbol Symbol { get; }

    /// <summary>The canvas effects alive under <paramref name="root"/>, by name.</summary>
    public static List<string> EffectsUnder(GameObject root) =>
        root.GetComponentsInChildren<UIParticleSystem>(includeInactive: false).Select(effect => effect.Name).ToList();
}

/// <summary>
/// The game data the gameplay tests need (a fish with its name key, coins, gems, season tokens and the four
/// power-ups) and builders of catches and power-up records over it.
/// </summary>
internal sealed class GameplayRecords
{
    public const string Fish = "fish_perch";
    public const string Player = "00000000-0000-0000-0000-0000000000aa";

    private readonly ActionFixture _fixture;

    public GameplayRecords(ActionFixture fixture)
    {
        _fixture = fixture;
        var upgrade = new global::SharedContracts.DTOs.Meta.FishUpgradeLevelConfigDto.CardUpgradeByRarity(1, 10, 5);
        fixture.Put(fixture.Conversion.Convert(new global::SharedContracts.DTOs.Meta.FishUpgradeLevelConfigDto(1, upgrade, upgrade, upgrade, upgrade))!);
        fixture.Put(fixture.Conversion.Convert(new VirtualItemFishDto(Fish, Wire.FishRarity.Rare, 1, 1f, 2f, 10f, 20f))!,
            fixture.Conversion.Convert(new VirtualItemCurrencyDto(VirtualItemCurrency.ID_COINS))!,
            fixture.Conversion.Convert(new VirtualItemCurrencyDto(VirtualItemCurrency.ID_GEMS))!,
            fixture.Conversion.Convert(new VirtualItemSeasonPassTokenDto(VirtualItemSeasonPassToken.ID_DEFAULT))!);
        foreach (var id in PowerUpIds)
        {
            fixture.Put(fixture.Conversion.Convert(new VirtualItemPowerUpDto(id, "Coins", null, []))!);
        }
    }

    public static IReadOnlyList<string> PowerUpIds { get; } = ["powerupspeedreel", "powerupsteadyhands", "powerupluckycatch", "powerupweight"];

    private IRepository<VirtualItemBase> Items => _fixture.Factory.RepositoryOf<VirtualItemBase>();

    private IRepository<VirtualItemFish> Fishes =>
        _fixture.Factory.RepositoryOf<VirtualItemFish>();

    /// <summary>A catch of levels <paramref name="baseLevel"/> and, when given, <paramref name="boostedLevel"/>, with rewards (amount, item id).</summary>
    public CurrentCatch Catch(int baseLevel = 1, int? boostedLevel = null, bool firstTime = false, params (int Amount, string ItemId)[] rewards)
    {
        UserCatchRecord Record(int level) => new(Guid.NewGuid().ToString(), Player, Fish, [], 1.2f, 24f, level, 10 * level, false, 0.3f, "Fish_Perch", Fishes);
        return new CurrentCatch(Guid.NewGuid().ToString(), Player, firstTime, Record(baseLevel), boostedLevel is { } boosted ? Record(boosted) : null,
            rewards.Select(reward => new VirtualItemReference(Items, reward.Amount, reward.ItemId)), []);
    }

    /// <summary>An owned power-up record.</summary>
    public InventoryItemPowerUp PowerUp(string configId, int amount, string? id = null) =>
        new(Items, id ?? "inventory_" + configId, Player, configId, amount);

    /// <summary>The single play-mode record a cast reads.</summary>
    public void PlayMode(GameMode mode = GameMode.Casual, string locationId = "meadow_millpond") =>
        _fixture.Put(new PlayModeInfoData { GameMode = mode, LocationId = locationId });
}

/// <summary>The view model of <see cref="HostScreen"/>: no data.</summary>
internal sealed class HostModel : ViewModel;

/// <summary>A bare screen that holds the fishing screens' parts under test, as a fishing screen would.</summary>
internal sealed class HostScreen : View<HostModel>
{
    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }
}

/// <summary>The host screen with the parts a test places on it.</summary>
internal sealed class HostLayout(Action<UI.MVVM.Layout.LayoutBuilder, HostScreen> place) : UI.MVVM.Layout.ViewLayout<HostScreen>
{
    public override string Key => "GameplayTestHost";

    protected override void Build(UI.MVVM.Layout.LayoutBuilder ui, HostScreen view) => place(ui, view);
}

/// <summary>
/// A headless host on a fake clock with the screens' services, the repositories of <see cref="ActionFixture"/>,
/// the cast and heads-up view models, a recording power-up service and audio, the scene's blocker and
/// no-connection symbol, the pictures made in code, and a host screen under a canvas.
/// </summary>
internal sealed class GameplayPartsFixture : IDisposable
{
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();

    public GameplayPartsFixture(params string[] equipped)
        : this(null, null, null, equipped)
    {
    }

    /// <summary>With the bindings, the router and the bars a screen's own tests bring.</summary>
    public GameplayPartsFixture(Action<Tidecall.Engine.Injection.Binder>? bind, Func<ScreenFixture, ViewManager>? router, RecordingBars? bars,
        params string[] equipped)
    {
        PowerUps = new RecordingPowerUps(equipped);
        Records = new GameplayRecords(Store);
        Screens = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Store.Factory);
            binder.Bind<IPowerUpService>().FromInstance(PowerUps);
            binder.Bind<HostModel>().To<HostModel>().AsSingle();
            binder.Bind<Tidecall.Client.Screens.Gameplay.CastSubViewModel>().To<Tidecall.Client.Screens.Gameplay.CastSubViewModel>().AsSingle();
            binder.Bind<Tidecall.Client.Screens.Gameplay.CasualHudSubViewModel>().To<Tidecall.Client.Screens.Gameplay.CasualHudSubViewModel>().AsSingle();
            bind?.Invoke(binder);
        }, router, new Tidecall.Engine.Hosting.HeadlessHostOptions { TimeProvider = Clock }, bars);
        Tidecall.Client.Art.ArtContent.Register(Screens.Content);
        Singletons = new SceneSingletons(Screens);
        Scene = new ScriptedScene(Store.Factory);
    }

    public Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock { get; } = new();

    public ActionFixture Store { get; } = new();

    public GameplayRecords Records { get; }

    public RecordingPowerUps PowerUps { get; }

    public RecordingAudio Audio { get; } = new();

    public ScreenFixture Screens { get; }

    public SceneSingletons Singletons { get; }

    public ScriptedScene Scene { get; }

    public Tidecall.Engine.Hosting.HeadlessHost Host => Screens.Host;

    /// <summary>Builds the host screen with the parts, brings it to life under the canvas and shows it.</summary>
    public HostScreen Open(Action<UI.MVVM.Layout.LayoutBuilder, HostScreen> place)
    {
        var screen = new HostLayout(place).Build(Screens.Content);
        screen.Transform.SetParent(Singletons.Canvas.Transform, worldPositionStays: false);
        screen.Transform.SetAsFirstSibling();
        Screens.Scene.Add(Singletons.Canvas);
        Host.Step();
        screen.InstantShow();
        Host.Step();
        return screen;
    }

    /// <summary>Steps frames of 1/60 s, the fake clock with them, for <paramref name="seconds"/>.</summary>
    /// <summary>Runs <paramref name="action"/> inside a frame of no length, where the scene's blocker is reachable as in the game.</summary>
    public void InFrame(Action action)
    {
        Host.Runtime.MainThread.Post(_ => action(), null);
        Host.Step(0f);
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
            Host.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        Screens.Dispose();
        Audio.Dispose();
        Store.Dispose();
        _bus.Dispose();
    }
}
