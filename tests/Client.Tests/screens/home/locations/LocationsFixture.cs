using Gameplay.Domain.Model;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Screens.Home;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.SubViews;
using TidecallClient.Ui.Transit;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Home.Locations;

/// <summary>
/// Two regions for the location screens: "lakes" (from level 1; a with 12 fish of which 3 open at licence level 1,
/// b needing licence level 4, c open) and "peaks" (from level 10; p1 open by licence). The lakes licence
/// ("Region_Lakes_Name", "Lakeland") is owned at Basic level 2; the player stands at level 5.
/// </summary>
internal sealed class LocationsFixture : IDisposable
{
    /// <summary>
    /// The optional bind runs after the common bindings and lets a test class add its own. Like
    /// them it runs late, so it may refer to objects that the caller creates after this constructor
    /// returns.
    /// </summary>
    public LocationsFixture(Action<Binder>? bind = null)
    {
        // The bindings run when the scene is injected, by which time the popup exists.
        Fixture = new HomeFixture(binder =>
        {
            binder.Bind<ILureAndLocationLockedSubView>().FromInstance(Popup!);
            binder.Bind<LocationTileSubViewModel.Factory>().FromInstance(Factory);
            binder.Bind<LocationsViewModel>().FromInstance(Locations);
            binder.Bind<ISceneObjectInstantiationService>().To<ProjectWideInstantiation>().AsSingle();
            bind?.Invoke(binder);
        });
        // The popup needs the journal, which belongs to Fixture, so it can be made only after
        // Fixture is assigned.
        Popup = new RecordingLockedPopup(Journal);
        var data = Home.Data;
        data.FishConfig("f_open");
        // Level 5 is above the owned licence's level 2, so these nine fish of "a" stay closed and
        // its tile reads 3 of 12.
        data.FishConfig("f_deep", unlocksAtLicenseLvl: 5);
        data.Region("lakes", 1, data.Location("a", 1, [.. Enumerable.Repeat("f_open", 3), .. Enumerable.Repeat("f_deep", 9)]),
            data.Location("b", 4, "f_open"), data.Location("c", 1, "f_open"));
        data.Region("peaks", 10, data.Location("p1", 1, "f_open"));
        data.LicenseConfig("license_lakes", "lakes", 100, 200, 300);
        // With the steps 100, 200 and 300 above, 150 points at level 2 appear in the popup as
        // 150/200.
        data.OwnedLicense("license_lakes", 2, points: 150);
        // "a" is the one location here without a name key, which covers the case where its id is
        // shown instead.
        Home.Entry("location_a", "Location_A", null);
        foreach (var id in new[] { "b", "c", "p1" })
        {
            Home.Entry("location_" + id, "Location_" + id.ToUpperInvariant(), "Location_" + id + "_Name");
        }
        foreach (var id in new[] { "a", "b", "c", "p1" })
        {
            Home.Entry("location_flag_" + id, "LocationFlag_" + id, null);
        }
        Home.Entry("region_lakes", "Region_Lakes", "Region_Lakes_Name");
        Home.Entry("region_peaks", "Region_Peaks", "Region_Peaks_Name");
        // #VALUE# is filled with the licence's text key, so an owned Basic licence gives
        // RegionTile_Lakes_Basic_License.
        Home.Entry("region_tile_region_lakes", "RegionTile_Lakes_#VALUE#", "Region_Lakes_Name");
        Fixture.Localization.Add("Region_Lakes_Name", "Lakeland").Add("Region_Peaks_Name", "High Peaks");
        // Level 5 satisfies "lakes" (1) and falls short of "peaks" (10), which is what locks "p1".
        Home.Player(5);
        StorePlayMode();
    }

    public HomeFixture Fixture { get; }

    public HomeData Home => Fixture.Home;

    public Journal Journal => Fixture.Journal;

    public RecordingLockedPopup? Popup { get; }

    /// <summary>
    /// Created on first use, because it reads Home, which exists only once Fixture is set. The
    /// instance is kept, so the container's factory and the tests' factory are the same one.
    /// </summary>
    public LocationTileSubViewModel.Factory Factory => _factory ??= new LocationTileSubViewModel.Factory(Home.Data.Regions, Home.Progress,
        Home.Data.AssetMap, Home.Tours, Home.TourRecords, new UpdatePlayModeInfoDataAction(Home.Factory));

    public LocationsViewModel Locations
    {
        get
        {
            if (_locations == null)
            {
                // Built by hand and not by the container, so Construct has to be called here to
                // supply the analytics and the logger. Keeping the instance lets a test watch the
                // very model that the container hands to the screen.
                _locations = new LocationsViewModel(Home.Data.Regions);
                _locations.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), Fixture.Screen.Logger);
            }
            return _locations;
        }
    }

    private LocationTileSubViewModel.Factory? _factory;
    private LocationsViewModel? _locations;

    /// <summary>
    /// Looks the record up at each read, so a test sees what a tap has just stored.
    /// </summary>
    public PlayModeInfoData PlayMode => Home.Factory.RepositoryOf<PlayModeInfoData>().GetSingle(_ => true);

    /// <summary>Builds a component layout under the canvas with the game's English texts, and lets it start.</summary>
    public T Add<T>(ComponentLayout<T> layout) where T : Component, new()
    {
        var built = layout.Build(Fixture.Screen.Content);
        // Labels on inactive parts are included, since those parts may be shown later in a test.
        // They get their manager before the layout joins the canvas and starts.
        foreach (var label in built.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            label.Manager = Fixture.Labels;
        }
        built.Transform.SetParent(Fixture.Canvas.Transform, worldPositionStays: false);
        // The canvas enters the scene with the first layout; later calls find it there and merely
        // add to it.
        if (Fixture.Canvas.Scene == null)
        {
            Fixture.Screen.Scene.Add(Fixture.Canvas);
        }
        Fixture.Step(2);
        return built;
    }

    public void Dispose() => Fixture.Dispose();

    /// <summary>
    /// Starts as Ranked at "elsewhere", values no tap in these tests produces, so a stored Casual
    /// mode and location id stand out as a change.
    /// </summary>
    private void StorePlayMode() =>
        Home.Factory.RepositoryOf<PlayModeInfoData>().CreateAsync(new PlayModeInfoData { GameMode = GameMode.Ranked, LocationId = "elsewhere" })
            .AsTask().Wait();
}

/// <summary>The game's instantiation service over the tests' one container (their scene has no context of its own).</summary>
internal sealed class ProjectWideInstantiation(InjectionContainer container, EngineRuntime runtime, ISceneContainerRegistry registry)
    : ISceneObjectInstantiationService
{
    /// <summary>
    /// The container source is fixed once here, and the three methods below pass their calls on
    /// unchanged.
    /// </summary>
    private readonly ContainerInstantiationService _inner = new(container, runtime, registry) { ContainerSourceOption = ContainerSource.ProjectWide };

    public T Instantiate<T>(SceneObjectTemplate template) where T : class => _inner.Instantiate<T>(template);

    public T Instantiate<T>(SceneObjectTemplate<T> template, Transform parent) where T : Component => _inner.Instantiate(template, parent);

    public T Instantiate<T>(SceneObjectTemplate template, Transform parent) where T : class => _inner.Instantiate<T>(template, parent);
}

/// <summary>The locked popup as the tiles see it: it journals each request and completes at once.</summary>
internal sealed class RecordingLockedPopup(Journal journal) : ILureAndLocationLockedSubView
{
    /// <summary>
    /// Returns a finished task, so a caller awaiting the popup goes on without any button being
    /// pressed.
    /// </summary>
    public Task ShowLockedLureAsync(string lureId)
    {
        journal.Add("locked lure " + lureId);
        return Task.CompletedTask;
    }

    public Task ShowLockedLocationAsync(string locationId)
    {
        journal.Add("locked location " + locationId);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Throws instead of returning a made-up transform, so a test that starts to rely on it fails
    /// visibly.
    /// </summary>
    public Transform GetMovableTransform() => throw new NotSupportedException();

    public ObjectContext? ParentContext => null;

    public Action<ISubView>? Activated { get; set; }

    public Action<ISubView>? Deactivated { get; set; }

    public void DeactivateSubView()
    {
    }

    public Task EnableLifecycleEventsAsync() => Task.CompletedTask;

    public void InitializeSubView(IView parentView)
    {
    }

    public Task ActivateSubViewAsync() => Task.CompletedTask;

    public void SetSceneObjectActive(bool isActive)
    {
    }

    public bool IsVisible() => false;

    public ObjectContext? LocalContext => null;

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
}

/// <summary>The location screen as the router sees it; it takes the location it is handed.</summary>
internal sealed class LocationScreenStub(Journal journal) : ILocationInfoView
{
    /// <summary>
    /// The entry marks the moment of the hand-over, which tests expect between the router's entry
    /// and the scene load.
    /// </summary>
    public void SetLocationData(LocationData locationData) => journal.Add("location screen gets " + locationData.LocationId);

    public void SetActiveTab(int tabIndex)
    {
    }

    /// <summary>
    /// Fixed at 1 whatever SetActiveTab is given. The tab that tests check comes from the router's
    /// journal entry, not from here.
    /// </summary>
    public int GetActiveTabIndex() => 1;

    public bool IsVisible() => false;

    public ObjectContext? LocalContext => null;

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
}
