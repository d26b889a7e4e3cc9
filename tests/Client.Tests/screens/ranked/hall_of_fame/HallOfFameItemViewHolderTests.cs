/*
 * Builds the two hall-of-fame widgets by hand, a list row and the player's own bar, and checks the
 * text, colour and visibility they end up with. Each test creates the objects, assigns the
 * widget's fields, registers it with the shared fixture and steps the host, then sets the data,
 * steps again and compares. The texts are joined into one string, so a single comparison covers
 * place, name, level and score together. The level label comes from the fixture with a translation
 * key, which is why its expected text carries the word Level.
 */
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.HallOfFameTab;
using UI.MVVM.RankedModeScreen.PlayModeTab;

namespace Tidecall.Client.Tests.Screens.Ranked.HallOfFameTab;

/// <summary>A hall-of-fame row and the player's own bar, built by hand with the build's translations.</summary>
public sealed class HallOfFameItemViewHolderTests : IDisposable
{
    private static readonly Color Mine = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color Other = new(0.9f, 0.9f, 0.9f, 1f);
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Fields are filled before the row is added to the fixture, so no frame runs on a half-built
    /// row. Mine and Other differ in every visible channel, which lets a test tell the two colours
    /// apart by equality alone.
    /// </summary>
    private HallOfFameItemViewHolder Row()
    {
        var root = UIObject.Create("Row");
        var row = root.AddComponent<HallOfFameItemViewHolder>();
        row._background = UIObject.Create<Image>("Background", root.Transform);
        row._flag = UIObject.Create<Image>("Flag", root.Transform);
        row._place = UIObject.Create<TextLabel>("Place", root.Transform);
        row._name = UIObject.Create<TextLabel>("Name", root.Transform);
        row._level = Translated("Level", root);
        row._score = UIObject.Create<TextLabel>("Score", root.Transform);
        row._myColor = Mine;
        row._otherColor = Other;
        _fixture.Add(row);
        return row;
    }

    /// <summary>
    /// The fixture creates the label without this parent, so it is moved under the widget's root
    /// afterwards, keeping its local placement.
    /// </summary>
    private TextLabel Translated(string name, GameObject parent)
    {
        var label = _fixture.TranslatedLabel(name, "HallOfFame_Level");
        label.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return label;
    }

    /// <summary>
    /// The null-forgiving marks rely on Row having assigned these fields. Any background other than
    /// Mine reads as "other", so the text does not prove that the colour is exactly Other.
    /// </summary>
    private static string Shown(HallOfFameItemViewHolder row) =>
        $"{row._place!.Text} {row._name!.Text} {row._level!.Text} {row._score!.Text} {(row._background!.Color == Mine ? "mine" : "other")}";

    /// <summary>
    /// Each entry holds the row's data, the player's position and the expected text. Place 7 with
    /// player position 7 gives "mine", while 23 gives "other". A level or score of -1 prints as
    /// "--", but a score of 0 is a real value and prints as 0.
    /// </summary>
    public static TheoryData<HallOfFameData, int, string> Rows => new()
    {
        { new HallOfFameData(7, null, "ANNA", 31, 1400), 7, "7 ANNA Level 31 1400 mine" },
        { new HallOfFameData(7, null, "ANNA", 31, 1400), 23, "7 ANNA Level 31 1400 other" },
        // A place nobody fills.
        { new HallOfFameData(5, null, "", -1, -1), 23, "5 -- Level -- -- other" },
        // A name is shown as typed: its markup is escaped, never read.
        { new HallOfFameData(2, null, "<b>BOLD</b>", 3, 0), -1, "2 &lt;b&gt;BOLD&lt;/b&gt; Level 3 0 other" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_place_name_level_and_rating_and_the_players_place_in_its_own_colour(HallOfFameData data, int playerPosition,
        string shown)
    {
        var row = Row();
        _fixture.Host.Step(1);

        row.SetPlayerPosition(playerPosition);
        row.SetData(data);
        _fixture.Host.Step(1);

        Assert.Equal(shown, Shown(row));
    }

    /// <summary>
    /// The edge lies at ten: position 10 is still in the list and hides the bar, 23 shows it.
    /// Position -1 means no place, so the bar shows with "--" for both place and score, although
    /// the rating passed is 0. The texts are filled in even while the bar is hidden.
    /// </summary>
    [Theory]
    [InlineData(23, 1250, "23 KARL Level 14 1250", true)]
    [InlineData(-1, 0, "-- KARL Level 14 --", true)]
    [InlineData(7, 1250, "7 KARL Level 14 1250", false)]
    [InlineData(10, 1250, "10 KARL Level 14 1250", false)]
    public void The_own_bar_shows_outside_the_listed_ten_and_without_a_place(int position, int rating, string shown, bool visible)
    {
        var root = UIObject.Create("Bar");
        new LayoutBuilderStub().Container(root);
        var bar = root.AddComponent<MyHallOfFamePositionViewComponent>();
        bar._flag = UIObject.Create<Image>("Flag", root.Transform);
        bar._place = UIObject.Create<TextLabel>("Place", root.Transform);
        bar._name = UIObject.Create<TextLabel>("Name", root.Transform);
        bar._level = Translated("Level", root);
        bar._score = UIObject.Create<TextLabel>("Score", root.Transform);
        _fixture.Add(bar);
        _fixture.Host.Step(1);

        bar.SetData(new HallOfFameData(position, null, "KARL", 14, rating));
        _fixture.Host.Step(1);

        Assert.Equal(shown, $"{bar._place.Text} {bar._name.Text} {bar._level.Text} {bar._score.Text}");
        Assert.Equal(visible, bar.IsVisible());
    }

    /// <summary>Gives a hand-built widget the show and hide container a layout would.</summary>
    private sealed class LayoutBuilderStub
    {
        public void Container(GameObject obj)
        {
            obj.AddComponent<Tidecall.Engine.UIKit.UIContainer>();
            obj.AddComponent<Tidecall.Engine.UIKit.UIContainerAnimator>();
        }
    }
}
