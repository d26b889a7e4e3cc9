/*
 * Checks that menu screens left out of the first build are added later, once each and in their
 * proper places. The constructor registers eight parts under two parents, three built with the
 * scene and five later, each making a fake screen that registers with the router when it starts.
 * Tests then show a screen through the router and step frames, which sets the remaining builds
 * going. The shared _builds and _starts record what was built and started, and AssertWhole
 * compares them and both parents' children with the expected end state.
 */
using Tidecall.Client.App;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using UI.MVVM;

namespace Tidecall.Client.Tests.App;

public sealed class MenuScreensBuiltLaterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly ViewManager _router;
    private readonly Scene _scene;
    private readonly Transform _screens;
    private readonly Transform _overlays;
    private readonly MenuScreensBuiltLater _parts;
    /// <summary>
    /// Counts builds by screen name. A second build shows up as a count of 2, while the number of
    /// keys tells how many different screens exist.
    /// </summary>
    private readonly Dictionary<string, int> _builds = [];
    private readonly List<string> _starts = [];

    // The scene's order: "home" and "popup" are built with it, the others later.
    private static readonly string[] ScreensOrder = ["home", "casual", "store", "popup", "season"];
    /// <summary>
    /// "reward" is built with the scene but stands after "licence", which comes later, so a late
    /// part must be inserted at its place and not appended.
    /// </summary>
    private static readonly string[] OverlaysOrder = ["licence", "reward", "career"];

    public MenuScreensBuiltLaterTests()
    {
        _router = new ViewManager(_logger, new TableLocalizationManager(), _host.Runtime.Scenes, BackKey.Get(_host.Runtime));
        _scene = _host.Runtime.Scenes.CreateScene("Menu");
        var context = _scene.Add(new GameObject("Context"));
        _screens = _scene.Add(new GameObject("Screens")).Transform;
        _overlays = _scene.Add(new GameObject("Overlays")).Transform;
        _parts = context.AddComponent<MenuScreensBuiltLater>();
        _parts.Construct(_router);
        // With no time share to spend, a frame builds a single later part, which the
        // frame-by-frame count in the first test depends on.
        _parts.Share = TimeSpan.Zero;
        // The order of these calls is the scene order and runs across both parents. The later
        // parts alone come as casual, licence, store, season, career. Moving a call changes the
        // sibling order and also what gets built when a screen is asked for early.
        _parts.Now(_screens, () => Screen<Home>(_screens));
        _parts.Later(_screens, () => Screen<Casual>(_screens));
        _parts.Later(_overlays, () => Screen<Licence>(_overlays));
        _parts.Later(_screens, () => Screen<Store>(_screens));
        _parts.Now(_screens, () => Screen<Popup>(_screens));
        _parts.Now(_overlays, () => Screen<Reward>(_overlays));
        _parts.Later(_screens, () => Screen<Season>(_screens));
        _parts.Later(_overlays, () => Screen<Career>(_overlays));
        // Gives the three screens built with the scene a frame in which to start and register,
        // before a test asks the router for one.
        _host.Step(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands for one screen's build: counts it under the marker type's lower-case name, then
    /// creates the object. Set must run before Start, which uses both the router and the list.
    /// </summary>
    private void Screen<TName>(Transform parent) where TName : struct
    {
        string name = typeof(TName).Name.ToLowerInvariant();
        _builds[name] = _builds.GetValueOrDefault(name) + 1;
        var obj = new GameObject(name);
        obj.AddComponent<FakeScreen<TName>>().Set(_router, _starts);
        obj.Transform.SetParent(parent, worldPositionStays: false);
    }

    // The router asked for the named screen by its own type, as the game asks for a screen by its interface.
    private Task<IView?> ShowAsync(string name) => _host.Runtime.RunOnMainThread(async () => name switch
    {
        "home" => await _router.ShowAsync<FakeScreen<Home>>(BackstackRequestType.SingleInstance) as IView,
        "casual" => await _router.ShowAsync<FakeScreen<Casual>>(BackstackRequestType.SingleInstance),
        "store" => await _router.ShowAsync<FakeScreen<Store>>(BackstackRequestType.SingleInstance),
        "career" => await _router.ShowAsync<FakeScreen<Career>>(BackstackRequestType.SingleInstance),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    });

    private static List<string> Children(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(index => parent.GetChild(index).GameObject.Name).ToList();

    /// <summary>
    /// The end state: five screens and three overlays in order, eight names built once, and eight
    /// starts without a repeat. It needs only stepped frames before it, so it can be repeated to
    /// show that nothing more is built.
    /// </summary>
    private void AssertWhole()
    {
        Assert.True(_parts.IsWhole);
        Assert.Equal(ScreensOrder, Children(_screens));
        Assert.Equal(OverlaysOrder, Children(_overlays));
        Assert.All(_builds.Values, count => Assert.Equal(1, count));
        Assert.Equal(ScreensOrder.Length + OverlaysOrder.Length, _builds.Count);
        // Each screen started (and registered) once.
        Assert.Equal(_starts.Distinct(), _starts);
        Assert.Equal(_builds.Count, _starts.Count);
    }

    [Fact]
    public void The_later_screens_wait_for_the_first_screen_to_be_drawn_then_come_one_a_frame_in_the_scene_order_each_once()
    {
        _host.Step(5);
        Assert.Equal(["home", "popup", "reward"], _builds.Keys.Order(StringComparer.Ordinal));

        // Five frames alone built nothing more; showing a screen is what opens the way for the
        // later parts.
        var shown = ShowAsync("home");
        _host.RunUntil(() => shown.IsCompleted);
        Assert.NotNull(shown.Result);
        // The frame after the show draws the first screen with nothing more built.
        _host.Step(1);
        Assert.Equal(3, _builds.Count);

        // Goes from 3 builds to 8 in five frames. A frame that builds none or two fails at once,
        // so the loop cannot run on without progress.
        while (!_parts.IsWhole)
        {
            int before = _builds.Count;
            _host.Step(1);
            Assert.Equal(before + 1, _builds.Count);
        }
        AssertWhole();
        _host.Step(3);
        AssertWhole();
        Assert.Empty(_logger.UnhandledExceptions);
    }

    /// <summary>
    /// The second value is in ordinal name order, not build order. For "store" the later parts up
    /// to it are casual, licence and store; with home, popup and reward that makes six.
    /// </summary>
    public static TheoryData<string, string[]> AskedBeforeBuilt => new()
    {
        // Asked for before any screen showed (a notification, a deep link, a duel or a place to go back to), and every
        // part built once it shows: those built with the scene and the scene's parts up to it, in order.
        { "casual", ["casual", "home", "popup", "reward"] },
        { "store", ["casual", "home", "licence", "popup", "reward", "store"] },
        { "career", ["career", "casual", "home", "licence", "popup", "reward", "season", "store"] },
    };

    [Theory]
    [MemberData(nameof(AskedBeforeBuilt))]
    public void A_screen_asked_for_before_it_was_built_is_built_at_once_and_shown_and_the_rest_follow_once_each(string name, string[] built)
    {
        var shown = ShowAsync(name);
        _host.RunUntil(() => shown.IsCompleted);
        var screen = Assert.IsAssignableFrom<Component>(shown.Result);
        Assert.Equal(name, screen.GameObject.Name);
        Assert.True(shown.Result!.IsVisible());
        Assert.Same(shown.Result, _router.ActiveView);
        Assert.Empty(_logger.UnhandledExceptions);
        // Compared as soon as the show completes and before more frames are run, so parts behind
        // the requested one must still be missing.
        Assert.Equal(built, _builds.Keys.Order(StringComparer.Ordinal));

        _host.RunUntil(() => _parts.IsWhole);
        AssertWhole();
        Assert.Empty(_logger.UnhandledExceptions);
    }

    [Fact]
    public void An_unloaded_scene_builds_nothing_more_and_a_screen_it_never_built_is_not_found()
    {
        var shown = ShowAsync("home");
        _host.RunUntil(() => shown.IsCompleted);
        _host.Step(2);
        int built = _builds.Count;
        // Three were built with the scene, so at least 4 means late building had begun, and at
        // most 7 means something was left for the unload to stop.
        Assert.InRange(built, 4, 7);

        _host.Runtime.Scenes.UnloadSceneAsync(_scene).GetAwaiter().GetResult();
        _host.Step(5);
        // "career" is last in the build order, so with at most seven built it cannot exist yet.
        // The request ends with null, and the missing view goes to the logger instead of being
        // thrown to the caller.
        var asked = ShowAsync("career");
        _host.RunUntil(() => asked.IsCompleted);

        Assert.Null(asked.Result);
        Assert.Equal(built, _builds.Count);
        Assert.Contains(_logger.UnhandledExceptions, error => error is KeyNotFoundException);
    }

    /// <summary>
    /// These empty structs are type arguments only. Each makes FakeScreen a distinct closed type,
    /// which the router can look up on its own, and gives the screen its name.
    /// </summary>
    private struct Home;

    private struct Casual;

    private struct Licence;

    private struct Store;

    private struct Popup;

    private struct Reward;

    private struct Season;

    private struct Career;

    /// <summary>A screen that registers with the router at its start under its own type, as the game's screens do.</summary>
    private sealed class FakeScreen<TName> : Behaviour, IView where TName : struct
    {
        private ViewManager _router = null!;
        private List<string> _starts = null!;
        private bool _visible;

        public void Set(ViewManager router, List<string> starts)
        {
            _router = router;
            _starts = starts;
        }

        protected override void Start()
        {
            _starts.Add(GameObject.Name);
            _router.RegisterView(this);
        }

        public bool IsVisible() => _visible;

        public ObjectContext? LocalContext => null;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void UpdateView()
        {
        }

        public void Show() => _visible = true;

        public void Hide() => _visible = false;

        public void InstantShow() => Show();

        public void InstantHide() => Hide();

        /// <summary>
        /// Completes at once, so waiting in the tests is spent on the router and the part builder,
        /// not on a transition.
        /// </summary>
        public Task ShowAsync()
        {
            Show();
            return Task.CompletedTask;
        }

        public Task HideAsync()
        {
            Hide();
            return Task.CompletedTask;
        }
    }
}
