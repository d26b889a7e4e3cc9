/*
 * Checks the bars that surround the menu's screens. The first test registers the templates, builds
 * the chrome into a scene, steps once and then resolves the bars from the scene context's
 * container. The second needs no scene: it builds the two bar layouts, collects their localization
 * keys and looks each one up in the localization file.
 */
using System.Text.Json;
using Kavel.Localization.Runtime;
using Tidecall.Client.Tests.Ui.Framework.Navigation;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Injection;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class MenuSceneChromeTests : IDisposable
{
    private readonly ChromeFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_menu_scene_holds_the_bars_by_key_and_its_context_hands_them_to_every_screen()
    {
        var content = _fixture.Screen.Content;
        // Build takes the bars from this content by key, so their templates must be registered
        // before it runs.
        MenuSceneChrome.RegisterTemplates(content);
        var scene = _fixture.Screen.Host.Runtime.Scenes.CreateScene("Menu");

        var chrome = MenuSceneChrome.Build(scene, content);
        _fixture.Step();

        var container = chrome.Context.Container!;
        Assert.Same(chrome.NavigationBar, container.Resolve<INavigationView>());
        Assert.Same(chrome.TopBar, container.Resolve<ITopBarController>());
        Assert.Same(chrome.SafeArea, chrome.Scaler.safeArea);
        // The order of the children is part of the check: the screens come first, then the top
        // bar, then the navigation bar.
        Assert.Equal([chrome.Screens.Transform, chrome.TopBar.Transform, chrome.NavigationBar.Transform], chrome.SafeArea.Children);
        Assert.False(chrome.NavigationBar.IsVisible());
        Assert.False(chrome.TopBar.IsVisible());
    }

    [Fact]
    public void Every_text_the_bars_show_has_an_english_and_a_german_translation()
    {
        var content = _fixture.Screen.Content;
        // Inactive texts are included, so labels that start hidden need translations too; the set
        // merges keys used more than once.
        var keys = new[] { new NavigationLayout().Build(content).GameObject, new TopBarLayout().Build(content).GameObject }
            .SelectMany(root => root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            .Select(text => text.LocalizationKey)
            .ToHashSet(StringComparer.Ordinal);

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.ContentRoot, "Localization.json")));
        // ToDictionary throws on a repeated key, so a duplicate entry in the file fails the test
        // as well.
        var texts = file.RootElement.EnumerateArray().ToDictionary(entry => entry.GetProperty("Key").GetString()!, entry => entry.GetProperty("Translations"));
        // Requiring these five keys guards the loop below, which would pass without checking
        // anything if no texts were found.
        Assert.Superset(new HashSet<string> { "Nav_Home", "Nav_Shop", "Nav_SeasonPass", "Nav_Profile", "Level" }, keys);
        foreach (var key in keys)
        {
            Assert.True(texts.TryGetValue(key, out var translations), $"\"{key}\" is not in the localization file.");
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("EN").GetString()), key);
            Assert.False(string.IsNullOrWhiteSpace(translations.GetProperty("DE").GetString()), key);
        }
    }
}
