/*
 * Checks the gameplay layouts, their pictures and their sounds against the game's content, on a
 * headless host that has the art registered before each test. One test loads each listed layout by
 * key as a template, others build a layout straight from its class, and two take their expected
 * values from JSON files under the folder ContentRoot finds. No scene is opened and no frame is
 * run, so the checks see just what Build leaves in the object tree. xUnit makes a new instance per
 * test, so no host is shared between tests.
 */
using System.Text.Json;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Screens.Gameplay;

public sealed class GameplayLayoutsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Has to come before a test loads anything, since templates and pictures are looked up in this
    /// same content.
    /// </summary>
    public GameplayLayoutsTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_layout_is_a_registered_template_that_builds_with_all_its_references()
    {
        foreach (var layout in GameplayLayouts.All)
        {
            var template = _host.Runtime.Content.Load<SceneObjectTemplate>(layout.Key).Task.GetAwaiter().GetResult();
            var root = template.Build();
            // Inactive labels are included, so text on parts that start hidden is checked too.
            Assert.All(root.GetComponentsInChildren<TextLabel>(includeInactive: true),
                label => Assert.DoesNotContain('#', label.Text));
        }
    }

    [Fact]
    public void The_cast_panel_has_one_button_per_power_up_of_the_game_data()
    {
        var panel = new CastPanelLayout().Build(_host.Runtime.Content);
        using var items = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "backend", "virtual_items.json")));
        // The file mixes item types, told apart by "_type". File order is kept, and the comparison
        // below is by position, so the buttons must stand in the order of the data.
        var powerUps = items.RootElement.EnumerateArray()
            .Where(item => item.GetProperty("_type").GetString() == "VirtualItemPowerUpDto")
            .Select(item => item.GetProperty("Id").GetString()).ToList();

        Assert.Equal(powerUps, panel.GameObject.GetComponentsInChildren<PowerUpButtonViewComponent>().Select(button => button.PowerUpType));
    }

    [Fact]
    public void The_combo_area_spans_the_scenes_bonus_band_and_narrows_to_the_big_hook_band()
    {
        var hud = new HudLayout().Build(_host.Runtime.Content);
        var area = hud.GameObject.GetComponentInChildren<ComboAreaViewComponent>()!;
        using var normal = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "ComboLineConfiguration.json")));
        using var big = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "ComboLineBigHookConfiguration.json")));
        // A band is a share of the tension bar: a range from 0.4 to 0.6, for example, covers a
        // fifth of TensionBarWidth.
        float Width(JsonDocument tuning) =>
            (tuning.RootElement.GetProperty("MaxRange").GetSingle() - tuning.RootElement.GetProperty("MinRange").GetSingle()) * HudLayout.TensionBarWidth;

        Assert.Equal(Width(normal), area._comboAreaNormal, 2);
        Assert.Equal(Width(big), area._comboAreaSmall, 2);
        // The built area starts out at the normal width, not the big hook one.
        Assert.Equal(area._comboAreaNormal, area._comboArea!.Width, 2);
        Assert.Equal((0.05f, 0.95f), (area._lowTensionTreshold, area._highTensionTreshold));
        var bonus = hud.GameObject.GetComponentInChildren<BonusBarViewComponent>()!;
        Assert.Equal((20f, 5), (bonus._comboBarPercentageAnimationTreshold, bonus._comboBarUIAnimModule!.Count));
    }

    [Fact]
    public void Each_power_up_button_shows_the_picture_its_own_id_has_in_the_power_up_pictures_and_no_two_look_alike()
    {
        var panel = new CastPanelLayout().Build(_host.Runtime.Content);
        var pictures = _host.Runtime.Content.Load<PowerUpsImageData>(PowerUpsImageData.ContentKey).Task.GetAwaiter().GetResult();
        var buttons = panel.GameObject.GetComponentsInChildren<PowerUpButtonViewComponent>().ToList();

        Assert.Equal(4, buttons.Count);
        Assert.All(buttons, button => Assert.Same(pictures.GetIcon(button.PowerUpType), button._powerUpImage!.Sprite));
        // Compares the pixel bytes and not the keys, so two keys with the same picture count as
        // alike.
        var looks = buttons.Select(button => Convert.ToHexString(ArtContent.Picture(button._powerUpImage!.Sprite!.Key).Rgba)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Fact]
    public void Every_sound_the_fishing_parts_play_has_a_clip_made_in_code()
    {
        var clips = SoundRecipes.All.Select(recipe => recipe.ClipName).ToHashSet();
        var sounds = SoundRecipes.Sounds.ToDictionary(sound => sound.Name, sound => sound.ClipName);

        // Two links must hold for each name: the sound names a clip, and a recipe makes that clip.
        foreach (var name in new[] { "ButtonClick", "NewFish", "FailScreen", "ComboBar" })
        {
            Assert.True(sounds.TryGetValue(name, out var clip), $"No clip plays \"{name}\".");
            Assert.Contains(clip, clips);
        }
        Assert.All(SoundRecipes.All, recipe => Assert.All(recipe.Make(), sample => Assert.InRange(sample, -1f, 1f)));
    }

    private static string ContentRoot()
    {
        // Walks up from the test assembly's folder. A folder named content counts only if it holds
        // Localization.json, so another one of that name on the way is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Localization.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder above the test assembly.");
    }
}
