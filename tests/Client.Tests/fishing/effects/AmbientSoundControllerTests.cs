/*
 * Checks that AmbientSoundController starts the tracks listed for a scene, fades their category in
 * and ends them with the scene. The constructor registers three looping tracks, fills the
 * controller's scene list and only then adds its object to a live scene named "Lake". Tests call
 * PlaySceneAmbientSound and read the outcome from the audio output, the toolkit and the captured
 * log.
 */
using Audio;
using Helpers.Audio;
using Tidecall.Client.Fishing.Effects;
using Tidecall.Client.Tests.Core.Audio;
using Tidecall.Engine;
using Tidecall.Engine.Audio;

namespace Tidecall.Client.Tests.Fishing.Effects;

public sealed class AmbientSoundControllerTests : IDisposable
{
    private readonly AudioFixture _audio = new();
    private readonly List<LogEntry> _log = new();
    private readonly AmbientSoundController _controller;

    public AmbientSoundControllerTests()
    {
        foreach (var track in new[] { "Waves", "Gulls", "Wind" })
        {
            _audio.Host.Runtime.Audio.RegisterSound(new SoundItem(track, track + ".ogg", AudioCategory.AmbientSound, Loop: true));
        }
        _audio.Host.Runtime.Log.LineLogged += _log.Add;
        var obj = new GameObject("Ambient");
        _controller = obj.AddComponent<AmbientSoundController>();
        _controller.AmbientSoundList.Add(new AmbientSoundScenes("Lake", ["Waves", "Gulls", "Wind"]));
        // "Harbour" is entered twice on purpose, so that a lookup by that name is ambiguous.
        _controller.AmbientSoundList.Add(new AmbientSoundScenes("Harbour", ["Gulls"]));
        _controller.AmbientSoundList.Add(new AmbientSoundScenes("Harbour", ["Wind"]));
        // The controller's object lives in "Lake", so unloading that scene also takes the
        // controller away.
        _audio.Host.Runtime.Scenes.CreateScene("Lake").Add(obj);
    }

    public void Dispose() => _audio.Dispose();

    [Fact]
    public void The_scene_tracks_start_in_order_and_the_ambient_category_fades_in_over_four_seconds()
    {
        _controller.PlaySceneAmbientSound("Lake");

        Assert.Equal(new[] { "Waves.ogg", "Gulls.ogg", "Wind.ogg" }, _audio.Output.Started);
        var toolkit = _audio.Host.Runtime.Audio;
        // The tracks have started but are silent until the first step moves the fade.
        Assert.Equal(0f, toolkit.GetCategoryFadeLevel(AudioCategory.AmbientSound));
        _audio.Host.Step(2);
        // Half of the four seconds gives 0.5 × 0.5 = 0.25, so the fade rises slowly at first
        // instead of in a straight line.
        Assert.Equal(0.25f, toolkit.GetCategoryFadeLevel(AudioCategory.AmbientSound), 5);
        Assert.Equal(0.25f, _audio.Output.VolumeOf("Gulls.ogg")!.Value, 5);
        // Eight seconds in total, well past the end of the fade; the level has to stop at 1.
        _audio.Host.Step(6);
        Assert.Equal(1f, toolkit.GetCategoryFadeLevel(AudioCategory.AmbientSound));
        Assert.Empty(_log);
    }

    /// <summary>
    /// "Harbour" has two entries and "Desert" none; both must fail before a track starts, with one
    /// error naming the scene.
    /// </summary>
    [Theory]
    [InlineData("Harbour")]
    [InlineData("Desert")]
    public void A_scene_without_exactly_one_entry_plays_nothing_and_logs_the_error(string scene)
    {
        _controller.PlaySceneAmbientSound(scene);

        Assert.Empty(_audio.Output.Started);
        var entry = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith($"Error playing ambient sound for scene '{scene}': ", entry.Message);
    }

    [Fact]
    public void The_tracks_a_scene_started_end_when_its_scene_is_unloaded_and_other_sounds_play_on()
    {
        // A sound of another category, started outside the controller, shows that unloading does
        // not silence everything.
        _audio.Host.Runtime.Audio.RegisterSound(new SoundItem("Click", "Click.ogg", AudioCategory.SoundEffects));
        _controller.PlaySceneAmbientSound("Lake");
        AudioManager.Play("Click");

        _audio.Host.Runtime.Scenes.UnloadSceneAsync("Lake");
        // The unload is asynchronous, so a step is run before the tracks are checked.
        _audio.Host.Step(1);

        var toolkit = _audio.Host.Runtime.Audio;
        Assert.All(new[] { "Waves", "Gulls", "Wind" }, track => Assert.False(toolkit.IsPlaying(track)));
        Assert.True(toolkit.IsPlaying("Click"));
    }

    [Fact]
    public void The_first_controller_stays_the_instance()
    {
        var first = AmbientSoundController.InstanceIn(_audio.Host.Runtime);
        Assert.NotNull(first);

        var later = new GameObject("LaterAmbient");
        later.AddComponent<AmbientSoundController>();
        // The second controller joins a live scene while the first is still there, and must not
        // take its place.
        _audio.Host.Runtime.Scenes.ActiveScene!.Add(later);

        Assert.Same(first, AmbientSoundController.InstanceIn(_audio.Host.Runtime));
    }
}
