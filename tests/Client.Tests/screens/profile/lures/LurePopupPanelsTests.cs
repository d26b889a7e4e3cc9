/*
 * Checks the texts, colours, fills and stars of the lure popup's panels without opening the popup
 * through a router. The constructor registers the art, builds the popup from its layout, places it
 * in a scene and initialises the header and info panel by hand. Tests then call a panel's methods
 * directly and read its labels and images. Label checks compare either the translated text or,
 * through KeyOf, the localization key, depending on which of the two the panel sets.
 */
using Kavel.Localization.Runtime;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.UI;
using UI.MVVM.Common.LurePopup;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.Lures;

/// <summary>The lure popup's header, info panel and stars as the popup's layout builds them, headless.</summary>
public sealed class LurePopupPanelsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LurePopupView _popup;

    public LurePopupPanelsTests()
    {
        // The art is registered before the layout builds the popup from the same content.
        ArtContent.Register(_host.Runtime.Content);
        _popup = new LurePopupLayout().Build(_host.Runtime.Content);
        // In a scene, so its texts translate through the engine's own dictionary.
        _host.Runtime.Scenes.CreateScene("Menu").Add(_popup.GameObject);
        Header.InitializeViewComponent();
        Info.InitializeViewComponent();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The panels are looked up in the popup's own component list, and Single fails if the layout
    /// adds none or more than one of a kind.
    /// </summary>
    private LurePopupHeaderViewComponent Header => _popup._viewComponentsList.OfType<LurePopupHeaderViewComponent>().Single();

    private LurePopupInfoViewComponent Info => _popup._viewComponentsList.OfType<LurePopupInfoViewComponent>().Single();

    private StarsViewComponent Stars => (StarsViewComponent)Info.Stars;

    private static string KeyOf(TextLabel label) => label.GetComponent<LocalizedText>()!.LocalizationKey;

    public static TheoryData<int, int, bool, string, string, float> Cards => new()
    {
        // held, needed, at max level: the cards label's key or text, the hint's key, the fill
        { 3, 10, true, "Max_Level", "", 1f },
        { 10, 10, false, "<b>10</b>/10", "Upgrade_Available", 1f },
        { 9, 10, false, "<b>9</b>/10", "Collect_More_Cards", 0.9f },
        { 15, 10, false, "<b>15</b>/10", "Upgrade_Available", 1.5f },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Cards_show_the_count_the_hint_and_a_fill_that_passes_one_when_more_are_held(int held, int needed, bool maxLevel, string cards, string hint, float fill)
    {
        Header.SetCards(held, needed, maxLevel);

        // At the highest level the label carries a localization key; below it, the label holds the
        // plain count, so a different property is compared.
        Assert.Equal(cards, maxLevel ? KeyOf(Header._lureCardsLabel!) : Header._lureCardsLabel!.Text);
        Assert.Equal(hint, KeyOf(Header._colletMoreCards!));
        // The header keeps the true ratio, 15/10 = 1.5, while the image stops at 1.
        Assert.Equal(fill, Header._cardsFill, 3);
        Assert.Equal(Math.Min(fill, 1f), Header._lureCardsFill!.FillAmount, 3);
        Assert.Equal(maxLevel ? Header._maxLevelColor : Header._defaultFillBarColor, Header._lureCardsFill.Color);
        // Below the highest level the label may have an empty key or "Average_Catch", and both are
        // accepted.
        Assert.Equal(maxLevel ? "Max_Catch" : "Average_Catch", KeyOf(Header._averageCatchLabel!) is "" ? "Average_Catch" : KeyOf(Header._averageCatchLabel!));
        if (hint == "Collect_More_Cards")
        {
            // With 9 of 10 held, 1 is missing. The hint must contain that number in place of its
            // "#NUMBER#" mark.
            Assert.Equal(needed - held, Header._neededCards);
            Assert.Contains((needed - held).ToString(System.Globalization.CultureInfo.InvariantCulture), Header._colletMoreCards!.Text);
            Assert.DoesNotContain("#NUMBER#", Header._colletMoreCards.Text);
        }
    }

    /// <summary>
    /// A negative score means there is no catch. Zero is a real score and is shown as a number.
    /// </summary>
    [Theory]
    [InlineData(-1, "--")]
    [InlineData(0, "0")]
    [InlineData(1250, "1250")]
    public void Record_points_show_dashes_when_there_is_no_catch(int points, string shown)
    {
        Header.SetHighScore(points);

        Assert.Equal(shown, Header._pointsLabel!.Text);
    }

    /// <summary>
    /// The second row is the first one converted: 50 / 2.54 = 19.7 in and 10 / 2.54 = 3.9 in, and
    /// at about 2.205 lbs per kg, 2.5 kg gives 5.5 and 0.5 kg gives 1.1.
    /// </summary>
    public static TheoryData<bool, string, string, string, string> Units => new()
    {
        { false, "50.0 cm", "2.5 kg", "+10.0", "+0.5" },
        { true, "19.7 in", "5.5 lbs", "+3.9", "+1.1" },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void The_current_level_shows_sizes_in_the_chosen_units_while_the_bars_stay_metric(bool imperial, string length, string weight, string lengthIncrease,
        string weightIncrease)
    {
        Info.SetFishInfoStats(50f, 10f, 2.5f, 0.5f, 30, maxLevel: false, animate: false, imperial);

        Assert.Equal((length, weight, lengthIncrease, weightIncrease),
            (Info._minLength!.Text, Info._minWeight!.Text, Info._lengthIncrease!.Text, Info._weightIncrease!.Text));
        Assert.Equal(Info._nextLevelColor, Info._lengthIncrease.Color);
        // The fills are the same for both unit systems, at one hundredth per cm or kg: 50 gives
        // 0.5, 50 + 10 gives 0.6 for the accent, and 2.5 gives 0.025.
        Assert.Equal(0.5f, Info._lengthFillBar!._fillImage!.FillAmount, 4);
        Assert.Equal(0.6f, Info._lengthFillBar._accentFillImage!.FillAmount, 4);
        Assert.Equal(0.025f, Info._weightFillBar!._fillImage!.FillAmount, 4);
        Assert.True(Info._xpBackgroundImage!.GameObject.ActiveSelf);
        Assert.Contains("30", Info._xpLabel!.Text);
        Assert.DoesNotContain("#NUMBER#", Info._xpLabel.Text);
    }

    [Theory]
    [InlineData(false, "50.0 cm", "2.5 kg")]
    [InlineData(true, "19.7 in", "5.5 lbs")]
    public void The_highest_level_shows_the_minimum_sizes_in_the_increase_labels_and_hides_the_experience(bool imperial, string length, string weight)
    {
        Info.SetToCurrentLevel(50f, 0f, 2.5f, 0f, 0, maxLevel: true, animate: false, imperial);

        // With no next level there is no increase to show, so the minimum sizes move to the
        // increase labels, without a plus sign, and their usual labels are emptied.
        Assert.Equal(("", "", length, weight), (Info._minLength!.Text, Info._minWeight!.Text, Info._lengthIncrease!.Text, Info._weightIncrease!.Text));
        Assert.Equal(Info._maxLevelColor, Info._weightIncrease.Color);
        Assert.False(Info._xpBackgroundImage!.GameObject.ActiveSelf);
        Assert.Equal("", Info._xpLabel!.Text);
    }

    [Theory]
    [InlineData(false, "80.0", "4.0")]
    [InlineData(true, "31.5", "8.8")]
    public void The_max_level_preview_shows_the_maximum_sizes_without_suffix_and_keeps_the_minimum_labels(bool imperial, string length, string weight)
    {
        // Sets the current level first, so that the minimum labels hold a text the preview could
        // overwrite.
        Info.SetFishInfoStats(50f, 10f, 2.5f, 0.5f, 30, maxLevel: false, animate: false, imperial);
        var minimum = Info._minLength!.Text;

        Info.SetToMaxLevel(50f, 80f, 2.5f, 4f, imperial);

        Assert.Equal((length, weight, minimum), (Info._lengthIncrease!.Text, Info._weightIncrease!.Text, Info._minLength.Text));
        Assert.Equal(0.5f, Info._lengthFillBar!._fillImage!.FillAmount, 4);
        // The accent shows the maximum length itself, 80 as 0.8, and not a sum with the minimum as
        // at the current level.
        Assert.Equal(0.8f, Info._lengthFillBar._accentFillImage!.FillAmount, 4);
        Assert.False(Info._xpBackgroundImage!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Runs the work through the host. The work is synchronous, so the task handed back is already
    /// complete.
    /// </summary>
    private void OnMain(Action work) => _host.Run(() =>
    {
        work();
        return Task.CompletedTask;
    });

    /// <summary>
    /// One alpha per star in row order, 1 for lit and 0 for dark.
    /// </summary>
    private float[] Alphas => Stars._stars.Select(star => star.StarIconCanvasGroup.Alpha).ToArray();

    [Fact]
    public void Stars_light_instantly_up_to_the_level_and_all_of_them_at_or_above_their_count()
    {
        Stars.SetStarsInstant(2);
        Assert.Equal([1f, 1f, 0f, 0f, 0f], Alphas);

        Stars.SetStarsInstant(0);
        Assert.All(Alphas, alpha => Assert.Equal(0f, alpha));

        // A level above the number of stars lights the whole row and does not fail.
        Stars.SetStarsInstant(LurePopupLayout.StarCount + 3);
        Assert.All(Alphas, alpha => Assert.Equal(1f, alpha));

        Stars.SetZeroStars();
        Assert.All(Alphas, alpha => Assert.Equal(0f, alpha));
    }

    [Fact]
    public void Playing_a_star_lights_that_star_alone_with_its_burst_and_a_level_outside_the_row_does_nothing()
    {
        // Starts from a dark row, so that a star lit afterwards can only come from the animation.
        Stars.SetStarsInstant(0);
        // Levels count from 1, so level 3 is the star at index 2.
        var third = Stars._stars[2].AnimatorModule.Animators[0];

        OnMain(() => Stars.PlayStarsAnimation(3));

        Assert.Equal([0f, 0f, 1f, 0f, 0f], Alphas);
        Assert.True(third.IsPlaying);
        // The single child under the animator is the burst that playing the star creates.
        Assert.Single(third.Transform.Children);

        // These lie just outside or below the valid range of 1 to StarCount, and the row has to
        // keep the state left by level 3.
        foreach (int level in new[] { 0, -1, LurePopupLayout.StarCount + 1 })
        {
            OnMain(() => Stars.PlayStarsAnimation(level));
        }
        Assert.Equal([0f, 0f, 1f, 0f, 0f], Alphas);
    }
}
