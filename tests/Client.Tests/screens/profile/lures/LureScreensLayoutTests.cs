/*
 * Builds the lure and level-up layouts on a headless host and inspects the resulting object trees
 * without opening a screen. The first two tests check structure that other code depends on, such
 * as tab indices, the touch-blocking backdrop and animation events. The last gathers localization
 * keys from the built trees, adds some by hand and looks each one up in the content's
 * Localization.json. The art must be registered with the host's content before any layout is
 * built, which the constructor does.
 */
using System.Text.Json;
using Kavel.Localization.Runtime;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Home.Locations;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using UI.MVVM;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.LevelUp;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>The trees of the lures tab and the level-up screen as their layouts build them, and the texts they show in both languages.</summary>
public sealed class LureScreensLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LureScreensLayoutTests() => ArtContent.Register(_host.Runtime.Content);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_home_screen_holds_the_lures_tab_as_tab_one_with_its_header_its_tag_row_and_the_collection()
    {
        var home = new HomeScreenLayout(["meadow"]).Build(_host.Runtime.Content);

        // Inactive objects are included because a tab may be built switched off. Single also fails
        // the test if the tab were built twice.
        var tab = home.GameObject.GetComponentsInChildren<LuresTabSubView>(includeInactive: true).Single();
        Assert.Equal(1, tab.TabIndex);
        // The order matters as well as the values: headers must appear in the tree as tab 0, then
        // tab 1.
        Assert.Equal([0, 1], home.GameObject.GetComponentsInChildren<ITabHeaderSubView>(includeInactive: true).Select(header => header.TabIndex));
        Assert.Single(tab._viewComponentsList.OfType<LureCollectionFilterViewComponent>());
        var collection = tab.GameObject.GetComponentsInChildren<LureCollectionSubView>(includeInactive: true).Single();
        Assert.Equal(LureCollectionLayout.DefaultCellsPerRow, collection._gridView!.CellsPerRow);
    }

    [Fact]
    public void The_level_up_screen_blocks_every_touch_beneath_it_and_starts_with_its_groups_invisible()
    {
        var screen = new LeveledUpLayout().Build(_host.Runtime.Content);

        // The backdrop is found by position, so it has to stay the first child of the root. An
        // object inserted ahead of it would be examined in its place.
        var backdrop = screen.GameObject.Transform.Children.First().GameObject.GetComponent<Tidecall.Engine.UI.Image>()!;
        Assert.True(backdrop.RaycastTarget);
        Assert.Equal(3, screen._canvasGroups.Count);
        Assert.All(screen._canvasGroups, group => Assert.Equal(0f, group.Alpha));
        Assert.Same(screen.GameObject, screen._levelUpAnimator!.GameObject);
        var layer = screen._levelUpAnimator.GetLayer(0);
        // Both reveal states must carry the event that calls OnAnimEventActivatedButton. The event
        // is bound by name, and nameof keeps this check in step with a rename of the method.
        Assert.All(new[] { "SingleLevelUpReveal", "ItemsReveal" },
            state => Assert.Contains(layer.GetState(state)!.Events, e => e.FunctionName == nameof(LeveledUpView.OnAnimEventActivatedButton)));
        Assert.NotNull(screen._backgroundAnimator!.GetLayer(0).GetState(LeveledUpView.ShowAnimationState));
    }

    [Fact]
    public void Every_text_of_the_cells_headers_tags_and_level_up_screen_is_translated_in_english_and_german_without_a_token()
    {
        var content = _host.Runtime.Content;
        var built = new GameObject[] { new LuresTabLayout().Build(content).GameObject, new LeveledUpLayout().Build(content).GameObject,
            new LureCardLayout().Build(content).GameObject };
        // The fixed list is checked whether or not a built text carries those keys, so a key that
        // code sets at run time belongs there. Empty keys are skipped, as such a text has nothing
        // to look up.
        var keys = built.SelectMany(root => root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
            .Select(text => text.LocalizationKey).Where(key => !string.IsNullOrEmpty(key))
            .Concat(["Lures", "All_Lures", "Region_Number", "PlayerLevel", "You_Unlocked", "Congratulations", "YouLeveledUp",
                "Rarity_Common", "Rarity_Rare", "Rarity_Epic", "Rarity_Legendary"])
            .Distinct().ToList();
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.ContentRoot, "Localization.json")));
        // Maps key to language to text. A null translation becomes an empty string and is caught
        // below as blank, while a key listed twice in the file makes ToDictionary throw.
        var texts = file.RootElement.EnumerateArray().ToDictionary(entry => entry.GetProperty("Key").GetString()!,
            entry => entry.GetProperty("Translations").EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString() ?? ""));

        // Max_Level is not in the fixed list, so finding it proves that the walk over the trees
        // did collect keys.
        Assert.Contains("Max_Level", keys);
        // A key is missing when it has no entry or when its EN or DE text is absent or blank.
        // Assert.Empty then prints the offending keys.
        var missing = keys.Where(key => !texts.TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t.GetValueOrDefault("EN"))
            || string.IsNullOrWhiteSpace(t.GetValueOrDefault("DE"))).ToList();
        Assert.Empty(missing);
        // The screen prints the level apart from its header.
        Assert.Equal(("Player level", "Spielerstufe"), (texts["PlayerLevel"]["EN"], texts["PlayerLevel"]["DE"]));
    }
}
