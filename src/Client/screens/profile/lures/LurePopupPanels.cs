/*
 * Writes lure data into the popup's header and info panel: texts, colours, fill amounts and stars.
 * SetData, SetCards and SetFishInfoStats draw a lure; SetToMaxLevel then switches a panel to its
 * top-level values and SetToCurrentLevel brings the ordinary ones back. In the header,
 * SetToCurrentLevel relies on the missing-card count left by SetCards, and on the default colours
 * that Initialize reads from the built images. LurePopupTexts serves both panels, above all to
 * clear a label's translation before plain text goes in.
 */
using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using Translation;
using UI.MVVM.InventoryView.ViewComponents;
using UI.MVVM.PlayerCardScreen;

namespace UI.MVVM.Common.LurePopup;

/// <summary>The lure popup's header: name, rarity, picture, record points, level and the fish-card count.</summary>
public interface ILurePopupHeaderViewComponent : IViewComponent
{
    void SetData(FishRarity fishRarity, string nameLocalizationKey, Sprite? fishIcon);

    /// <summary>
    /// With maxLevel set, both counts are ignored and the bar is drawn full.
    /// </summary>
    void SetCards(int cardsAmount, int cardsToNextLevel, bool maxLevel);

    void SetHighScore(int numberOfPoints);

    void SetLevel(int numberOfLevel);

    void SetLevelTextForAnim(int numberOfLevel);

    void SetToMaxLevel(int level);

    void SetToCurrentLevel(int level, int cardsAmount, int cardsToNextLevel);
}

/// <summary>The lure popup's sizes: lengths arrive in centimetres and weights in kilograms.</summary>
public interface ILurePopupInfoViewComponent : IViewComponent
{
    void SetFishInfoStats(float minLength, float increaseLength, float minWeight, float increaseWeight, int xp, bool maxLevel, bool animate, bool useImperial);

    /// <summary>
    /// The max values are full sizes, not increases: for a lure going from 40 cm to 90 cm pass 90
    /// here, where the other two methods take what the next level adds.
    /// </summary>
    void SetToMaxLevel(float minLength, float maxLength, float minWeight, float maxWeight, bool useImperial);

    void SetToCurrentLevel(float minLength, float increaseLength, float minWeight, float increaseWeight, int xp, bool maxLevel, bool animate, bool useImperial);

    void SetStars(bool animate, int level);
}

/// <summary>Texts the lure popup panels show.</summary>
internal static class LurePopupTexts
{
    public const string MaxLevel = "Max_Level", MaxCatch = "Max_Catch", AverageCatch = "Average_Catch";
    public const string UpgradeAvailable = "Upgrade_Available", CollectMoreCards = "Collect_More_Cards";
    public const string NumberToken = "#NUMBER#";

    /// <summary>
    /// The invariant culture keeps numbers the same under each language setting.
    /// </summary>
    public static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows no text, and keeps a later language change from bringing the last key back.</summary>
    public static void Clear(TextLabel? label)
    {
        if (label == null)
        {
            return;
        }
        if (label.GetComponent<LocalizedText>() is { } localized)
        {
            // Emptying the text alone would not last, as the LocalizedText would write its key's
            // translation again at the next language change. The key and placeholder values go
            // first and the plain text last, so nothing they write stays on show.
            localized.LocalizationKey = string.Empty;
            localized.ReplacePlaceholderValues(_ => string.Empty);
        }
        label.Text = string.Empty;
    }

    /// <summary>The key's translation with "#NUMBER#" replaced by the value.</summary>
    public static void KeyWithNumber(TextLabel? label, string key, int value)
    {
        // The key goes first, because the value is put into the placeholder of that key's text.
        label.SetLocalizationKey(key);
        label.ReplacePlaceholderValue(NumberToken, value);
    }
}

/// <summary>The header of the lure popup.</summary>
public class LurePopupHeaderViewComponent : ViewComponent, ILurePopupHeaderViewComponent
{
    [Authored] internal GradientEffect? _fishRarityGradient;
    [Authored] internal RarityColorData? _rarityColorData;
    [Authored] internal Image? _rarityBackground, _levelBackground, _lureCardsFill, _fishIcon, _fishIconOverlay;
    [Authored] internal TextLabel? _fishNameText, _fishRarityText, _colletMoreCards, _pointsLabel, _levelLabel, _levelForAnimLabel, _lureCardsLabel, _averageCatchLabel, _buttonMaxCatchLabel;

    internal Color _maxLevelColor = new(0.95f, 0.72f, 0.18f);
    internal float _maxFillAmount = 1f;
    /// <summary>
    /// Read from the images in Initialize, and used to undo the max-level colour.
    /// </summary>
    internal Color _defaultFillBarColor, _defaultLevelBackgroundColor;

    /// <summary>The cards held over those needed, as last drawn; the bar itself shows at most a full fill.</summary>
    internal float _cardsFill;

    /// <summary>The cards still missing for the next level, as last computed.</summary>
    internal int _neededCards;

    public void SetData(FishRarity fishRarity, string nameLocalizationKey, Sprite? fishIcon)
    {
        _fishRarityText.SetLocalizationKey(LocalizationUtility.GetRarityLocalizationKey(fishRarity));
        _fishNameText.SetLocalizationKey(nameLocalizationKey);
        // Without colour data the band keeps its built colours. A rarity that has no gradient
        // leaves the previous gradient in place, while the single colour is still set.
        if (_rarityColorData != null)
        {
            if (_fishRarityGradient != null && _rarityColorData.GetLureBackgroundGradientColor(fishRarity) is { } gradient)
            {
                _fishRarityGradient.Gradient = gradient;
            }
            _rarityBackground!.Color = _rarityColorData.GetSingleColor(fishRarity);
        }
        _averageCatchLabel.SetLocalizationKey(LurePopupTexts.AverageCatch);
        _fishIcon!.Sprite = fishIcon;
        _fishIconOverlay!.Sprite = fishIcon;
    }

    /// <summary>
    /// With 7 cards of 10 the label reads 7/10, the fill is 0.7 and 3 are missing, so the text asks
    /// for 3 more. With 12 of 10 the fill is 1.2 and -2 are missing, so it offers the upgrade. At
    /// max level the method returns early and _neededCards keeps its former value.
    /// </summary>
    public void SetCards(int cardsAmount, int cardsToNextLevel, bool maxLevel)
    {
        if (maxLevel)
        {
            ShowMaxLevelCards();
            LurePopupTexts.Clear(_buttonMaxCatchLabel);
            return;
        }
        ShowCardCount(cardsAmount, cardsToNextLevel);
        // Must be set before ShowCollectMoreCards, which reads the field and takes no argument.
        _neededCards = cardsToNextLevel - cardsAmount;
        _buttonMaxCatchLabel.SetLocalizationKey(LurePopupTexts.MaxCatch);
        ShowCollectMoreCards();
    }

    /// <summary>
    /// A negative score stands for no record and shows as dashes; zero is a real score and shows as
    /// 0.
    /// </summary>
    public void SetHighScore(int numberOfPoints) =>
        _pointsLabel!.Text = numberOfPoints < 0 ? "--" : LurePopupTexts.Digits(numberOfPoints);

    public void SetLevel(int numberOfLevel) => _levelLabel!.Text = LurePopupTexts.Digits(numberOfLevel);

    /// <summary>
    /// Sets the text only; the label is built inactive and has to be activated separately.
    /// </summary>
    public void SetLevelTextForAnim(int numberOfLevel) => _levelForAnimLabel!.Text = LurePopupTexts.Digits(numberOfLevel);

    public void SetToMaxLevel(int level)
    {
        ShowMaxLevelCards();
        SetLevel(level);
    }

    /// <summary>
    /// Undoes SetToMaxLevel. The bar is drawn from the arguments, but the text below it comes from
    /// _neededCards as SetCards last left it, so SetCards has to run first with the same counts.
    /// </summary>
    public void SetToCurrentLevel(int level, int cardsAmount, int cardsToNextLevel)
    {
        ShowCardCount(cardsAmount, cardsToNextLevel);
        _averageCatchLabel.SetLocalizationKey(LurePopupTexts.AverageCatch);
        ShowCollectMoreCards();
        SetLevel(level);
    }

    protected override void Initialize()
    {
        // These colours have to be read before ShowMaxLevelCards paints over them, or the
        // max-level colour would be saved as the default.
        _defaultFillBarColor = _lureCardsFill!.Color;
        _defaultLevelBackgroundColor = _levelBackground!.Color;
    }

    /// <summary>
    /// Leaves _neededCards and the level number alone, so a return to the current level can still
    /// use the count.
    /// </summary>
    private void ShowMaxLevelCards()
    {
        _cardsFill = _maxFillAmount;
        _lureCardsFill!.FillAmount = _maxFillAmount;
        _lureCardsFill.Color = _maxLevelColor;
        _levelBackground!.Color = _maxLevelColor;
        _lureCardsLabel.SetLocalizationKey(LurePopupTexts.MaxLevel);
        LurePopupTexts.Clear(_colletMoreCards);
        _averageCatchLabel.SetLocalizationKey(LurePopupTexts.MaxCatch);
    }

    private void ShowCardCount(int held, int needed)
    {
        // The label may still carry the max-level key, so it is cleared before the plain count is
        // written. The cast in the division below matters too: as integers, 7 / 10 would give an
        // empty bar.
        LurePopupTexts.Clear(_lureCardsLabel);
        _lureCardsLabel!.Text = "<b>" + LurePopupTexts.Digits(held) + "</b>/" + LurePopupTexts.Digits(needed);
        // More cards than needed overfill the bar; a level that needs none shows it full.
        _cardsFill = needed <= 0 ? _maxFillAmount : (float)held / needed;
        _lureCardsFill!.FillAmount = _cardsFill;
        _lureCardsFill.Color = _defaultFillBarColor;
        _levelBackground!.Color = _defaultLevelBackgroundColor;
    }

    private void ShowCollectMoreCards()
    {
        // Covers both an exact count (0 missing) and a surplus (a negative number).
        if (_neededCards < 1)
        {
            _colletMoreCards.SetLocalizationKey(LurePopupTexts.UpgradeAvailable);
        }
        else
        {
            LurePopupTexts.KeyWithNumber(_colletMoreCards, LurePopupTexts.CollectMoreCards, _neededCards);
        }
    }
}

/// <summary>The sizes of the lure popup: minimum length and weight, what the next level adds, the experience and the stars.</summary>
public class LurePopupInfoViewComponent : ViewComponent, ILurePopupInfoViewComponent
{
    /// <summary>
    /// Sizes are kept in metric and converted just for display: 30 cm becomes 11.8 in and 2 kg
    /// becomes 4.4 lbs.
    /// </summary>
    internal const float InchesPerCentimetre = 0.39370078f, PoundsPerKilogram = 2.2046225f;

    [Authored] internal TextLabel? _minLength, _minWeight, _lengthIncrease, _weightIncrease, _xpLabel;
    [Authored] internal Image? _xpBackgroundImage;
    [Authored] internal FillBarViewComponent? _lengthFillBar, _weightFillBar;

    /// <summary>The experience label's key; it holds "#NUMBER#".</summary>
    internal string _xpLocalizationKey = "Lure_Upgrade_Xp";

    internal Color _maxLevelColor = new(0.95f, 0.72f, 0.18f);
    internal Color _nextLevelColor = new(0.35f, 0.85f, 0.45f);

    private IStarsViewComponent? _stars;

    /// <summary>
    /// Found on first use and then cached. The search includes inactive children, so stars that are
    /// hidden at that moment are found as well.
    /// </summary>
    internal IStarsViewComponent Stars => _stars ??= GameObject.GetComponentInChildren<StarsViewComponent>(true)
        ?? throw new InvalidOperationException("The lure popup's info panel has no stars.");

    public void SetFishInfoStats(float minLength, float increaseLength, float minWeight, float increaseWeight, int xp, bool maxLevel, bool animate, bool useImperial) =>
        SetToCurrentLevel(minLength, increaseLength, minWeight, increaseWeight, xp, maxLevel, animate, useImperial);

    /// <summary>
    /// Texts follow the chosen unit, but the bars use centimetres and kilograms over 100 in either
    /// system, so switching units never moves them. A length of 40 with an increase of 10 gives
    /// fills of 0.4 and 0.5.
    /// </summary>
    public void SetToCurrentLevel(float minLength, float increaseLength, float minWeight, float increaseWeight, int xp, bool maxLevel, bool animate, bool useImperial)
    {
        _xpBackgroundImage!.GameObject.SetActive(!maxLevel);
        var (lengthFactor, weightFactor, lengthSuffix, weightSuffix) = Units(useImperial);
        float lengthInput = minLength / 100f, weightInput = minWeight / 100f;
        if (maxLevel)
        {
            // At max level there is nothing to add, so the minimum labels are emptied and the size
            // moves into the increase label with its unit and the max-level colour. Both bar
            // values are equal, which leaves no accent strip.
            _minLength!.Text = string.Empty;
            _minWeight!.Text = string.Empty;
            Show(_lengthIncrease!, OneDecimal(minLength * lengthFactor) + lengthSuffix, _maxLevelColor);
            Show(_weightIncrease!, OneDecimal(minWeight * weightFactor) + weightSuffix, _maxLevelColor);
            LurePopupTexts.Clear(_xpLabel);
            _lengthFillBar!.SetData(lengthInput, lengthInput, _maxLevelColor);
            _weightFillBar!.SetData(weightInput, weightInput, _maxLevelColor);
            return;
        }
        _minLength!.Text = OneDecimal(minLength * lengthFactor) + lengthSuffix;
        _minWeight!.Text = OneDecimal(minWeight * weightFactor) + weightSuffix;
        // The increase has no unit of its own, since the minimum beside it carries one: 40.0 cm
        // and +10.0.
        Show(_lengthIncrease!, "+" + OneDecimal(increaseLength * lengthFactor), _nextLevelColor);
        Show(_weightIncrease!, "+" + OneDecimal(increaseWeight * weightFactor), _nextLevelColor);
        LurePopupTexts.KeyWithNumber(_xpLabel, _xpLocalizationKey, xp);
        float lengthAccent = (minLength + increaseLength) / 100f, weightAccent = (minWeight + increaseWeight) / 100f;
        if (animate)
        {
            // The animated call passes fills but no colour, unlike SetData in the other branch.
            _lengthFillBar!.SetFillAnimated(lengthInput, lengthAccent);
            _weightFillBar!.SetFillAnimated(weightInput, weightAccent);
        }
        else
        {
            _lengthFillBar!.SetData(lengthInput, lengthAccent, _nextLevelColor);
            _weightFillBar!.SetData(weightInput, weightAccent, _nextLevelColor);
        }
    }

    /// <summary>
    /// The bars run from the current size to the maximum, so 40 and 90 give 0.4 and 0.9. The
    /// minimum labels are not touched and keep their text and unit, which is why the suffixes are
    /// dropped here. SetToCurrentLevel shows the experience band again and rewrites its text.
    /// </summary>
    public void SetToMaxLevel(float minLength, float maxLength, float minWeight, float maxWeight, bool useImperial)
    {
        var (lengthFactor, weightFactor, _, _) = Units(useImperial);
        _lengthFillBar!.SetData(minLength / 100f, maxLength / 100f, _maxLevelColor);
        _weightFillBar!.SetData(minWeight / 100f, maxWeight / 100f, _maxLevelColor);
        Show(_lengthIncrease!, OneDecimal(maxLength * lengthFactor), _maxLevelColor);
        Show(_weightIncrease!, OneDecimal(maxWeight * weightFactor), _maxLevelColor);
        _xpBackgroundImage!.GameObject.SetActive(false);
        LurePopupTexts.Clear(_xpLabel);
    }

    public void SetStars(bool animate, int level)
    {
        if (animate)
        {
            Stars.PlayStarsAnimation(level);
        }
        else
        {
            Stars.SetStarsInstant(level);
        }
    }

    /// <summary>
    /// Looks the stars up at once, so a panel built without them fails here and not at the first
    /// SetStars.
    /// </summary>
    protected override void Initialize() => _ = Stars;

    /// <summary>
    /// Stars and bars are view components of their own and are shown along with the panel. A
    /// missing bar is skipped here, whereas the size setters need both.
    /// </summary>
    public override void InstantShow()
    {
        base.InstantShow();
        Stars.InstantShow();
        _lengthFillBar?.InstantShow();
        _weightFillBar?.InstantShow();
    }

    private static (float Length, float Weight, string LengthSuffix, string WeightSuffix) Units(bool useImperial) => useImperial
        ? (InchesPerCentimetre, PoundsPerKilogram, " in", " lbs")
        : (1f, 1f, " cm", " kg");

    /// <summary>
    /// One decimal, with a point as separator in each language: 11.811 becomes 11.8.
    /// </summary>
    private static string OneDecimal(float value) => value.ToString("f1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Text and colour are set together because the same label alternates between next-level and
    /// max-level values; setting the text alone would leave the previous colour on it.
    /// </summary>
    private static void Show(TextLabel label, string text, Color color)
    {
        label.Text = text;
        label.Color = color;
    }
}
