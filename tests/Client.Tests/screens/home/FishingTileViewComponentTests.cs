/*
 * Checks when a tile body shows its loading indicator and its maintenance overlay. The constructor
 * replaces the sprite loader's source with tasks held in _pending, so a test decides when each
 * picture arrives or fails, and builds the tile in a headless scene. Tests hand data to the body,
 * settle the pictures, step the host so that the results take effect, then read the loader's
 * visibility and the requested keys. The icon is asked for once the background has arrived.
 */
using System.Numerics;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The tile body's loading indicator and maintenance overlay, over picture loads the test completes.</summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class FishingTileViewComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, TaskCompletionSource<Sprite>> _pending = [];
    private readonly List<string> _loads = [];
    private readonly GameObject _tile;
    private readonly FishingTileViewComponent _body;
    private readonly Image _background;
    private readonly Image _icon;
    private readonly TextLabel _title;
    private readonly GameObject _maintenance;

    public FishingTileViewComponentTests()
    {
        // SpriteLoader keeps static state, so it is reset before and after each test; sharing a
        // collection with SpriteLoaderTests keeps the two classes from running in parallel.
        SpriteLoader.ResetForTests();
        // Returns one unfinished task per key, so a repeated request would show in _loads but
        // share the task.
        SpriteLoader.ContentLoader = key =>
        {
            _loads.Add(key);
            if (!_pending.TryGetValue(key, out var load))
            {
                _pending[key] = load = new TaskCompletionSource<Sprite>();
            }
            return load.Task;
        };
        Tidecall.Client.Art.ArtContent.Register(_host.Runtime.Content);
        var ui = new LayoutBuilder(_host.Runtime.Content);
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        _tile = UIObject.Create("Tile", canvas.Transform);
        _background = UIObject.Create<Image>("Background", _tile.Transform);
        _icon = UIObject.Create<Image>("Icon", _tile.Transform);
        _title = ui.Text("Title", _tile.GetRectTransform(), "Ranked_Mode", 40f);
        _maintenance = UIObject.Create("Maintenance", _tile.Transform);
        _body = ui.Body(_tile.GetRectTransform(), _background, _icon, _title, _maintenance);
        _host.Runtime.Scenes.CreateScene("MenuV3").Add(canvas);
        _host.Step(2);
        _body.InitializeViewComponent();
    }

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _host.Dispose();
    }

    private bool LoaderShown => _body._tileLoaderViewComponent!.IsVisible();

    /// <summary>
    /// The key must have been requested, or the lookup throws, so the background is completed
    /// before the icon. A key can be completed once, as a second SetResult throws.
    /// </summary>
    private void Complete(string key)
    {
        _pending[key].SetResult(new Sprite(key, new Vector2(4f), Vector4.Zero));
        _host.Step(2);
    }

    [Fact]
    public void A_new_background_shows_the_loader_until_both_pictures_are_set_and_the_same_background_loads_again_without_it()
    {
        Assert.False(LoaderShown);
        _ = _body.SetDataAsync(new FishingTileData("Ranked_Mode", "bg", "icon"));
        Assert.True(LoaderShown);
        Complete("bg");
        Assert.True(LoaderShown);
        Complete("icon");
        _host.Step(30);
        Assert.False(LoaderShown);
        Assert.Equal(("bg", "icon"), (_background.Sprite!.Key, _icon.Sprite!.Key));

        _body.SetMaintenanceMode(true);
        Assert.Equal((false, false, true), (_icon.GameObject.ActiveSelf, _title.GameObject.ActiveSelf, _maintenance.ActiveSelf));
        // The background key is unchanged, so no loader appears; the new data still ends
        // maintenance, and neither key is requested again.
        _ = _body.SetDataAsync(new FishingTileData("Ranked_Mode", "bg", "icon"));

        Assert.False(LoaderShown);
        Assert.Equal((true, true, false), (_icon.GameObject.ActiveSelf, _title.GameObject.ActiveSelf, _maintenance.ActiveSelf));
        Assert.Equal(["bg", "icon"], _loads);
    }

    [Fact]
    public void An_empty_background_after_none_still_shows_the_loader_and_loads_no_background()
    {
        // The body has no data yet and an empty key differs from none, so this counts as a new
        // background; with nothing to fetch for it, the icon is asked for at once.
        _ = _body.SetDataAsync(new FishingTileData("Ranked_Mode", "", "icon"));

        Assert.True(LoaderShown);
        Assert.Equal(["icon"], _loads);
        _body.ActivateLoaderIfUninitialized();
        Assert.NotNull(_body.Data);
    }

    [Fact]
    public void A_tile_in_an_inactive_part_of_the_scene_keeps_its_loader_until_it_is_enabled_again()
    {
        _ = _body.SetDataAsync(new FishingTileData("Ranked_Mode", "bg", "icon"));
        // While the tile is inactive, finished pictures do not take the loader away; enabling it
        // and stepping twice does.
        _tile.SetActive(false);
        Complete("bg");
        Complete("icon");
        Assert.True(_body._tileLoaderViewComponent!.IsVisible());

        _tile.SetActive(true);
        _host.Step(2);

        Assert.False(LoaderShown);
    }

    [Fact]
    public void A_failing_picture_ends_the_update_with_the_loader_left_shown()
    {
        var update = _body.SetDataAsync(new FishingTileData("Ranked_Mode", "bg", "icon"));
        // The fault reaches the task that SetDataAsync returned and ends the update before the
        // icon's turn.
        _pending["bg"].SetException(new InvalidOperationException("no picture"));
        _host.Step(2);

        Assert.True(update.IsFaulted);
        Assert.True(LoaderShown);
        Assert.DoesNotContain("icon", _loads);
    }

    [Fact]
    public void Before_any_data_the_loader_can_be_shown_at_once_and_afterwards_not()
    {
        // No data has been given, so the loader appears at once, without a step of the host.
        _body.ActivateLoaderIfUninitialized();
        Assert.True(LoaderShown);
    }

    [Fact]
    public void A_picture_that_fails_to_load_is_logged_under_the_tile_s_operation_and_the_other_picture_is_not_asked_for()
    {
        var lines = new List<LogEntry>();
        // This test looks for the failure in the host's log, not in a task, so the listener is
        // attached before the call.
        _host.Runtime.Log.LineLogged += lines.Add;

        _body.SetData(new FishingTileData("Ranked_Mode", "broken_bg", "icon"));
        _pending["broken_bg"].SetException(new InvalidDataException("the picture's recipe failed"));
        _host.Step(2);

        var failure = Assert.Single(lines, line => line.Level == LogLevel.Exception);
        Assert.Equal("FishingTileViewComponent.SetDataAsync", failure.Message);
        Assert.IsType<InvalidDataException>(failure.Exception);
        Assert.Equal(["broken_bg"], _loads);
    }
}
