using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Translation;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Tours;

/// <summary>The number texts of the tour rows: the reward and catch-point patterns and the level and points lines.</summary>
public static class LeaderboardTexts
{
    /// <summary>The pattern of coin and gem amounts: digit positions filled from the right, spaces where they stand.</summary>
    public const string CurrencyPattern = "# ### ### ###";

    /// <summary>The pattern of a catch's points.</summary>
    public const string CatchPointsPattern = "### ###";

    /// <summary>Coins and gems with the currency pattern, any other item as "x" and the amount.</summary>
    public static string FormatRewardAmount(string itemId, int amount) =>
        itemId is "currency_coins" or "currency_gems"
            ? amount.ToString(CurrencyPattern, CultureInfo.InvariantCulture)
            : "x" + amount.ToString(CultureInfo.InvariantCulture);

    public static string FormatCatchPoints(int points) => points.ToString(CatchPointsPattern, CultureInfo.InvariantCulture);

    /// <summary>"Level" and the level, or "--" for level 0.</summary>
    public static string FormatLevel(string levelWord, int level) =>
        levelWord + " " + (level == 0 ? LeaderboardItemViewRecord.NUMBER_PLACEHOLDER : level.ToString(CultureInfo.InvariantCulture));

    public static string FormatPoints(string pointsWord, int points) =>
        "<color=#FFC961>" + pointsWord + "</color> " + points.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The prize of a segment: title, description and as many reward slots as the template holds.</summary>
public class LeaderboardItemViewPrize : Behaviour
{
    [Authored]
    internal TextLabel? _title;

    [Authored]
    internal TextLabel? _description;

    [Authored]
    internal Reward[] _rewards = [];

    public void SetData(LeaderboardItemPrize? prize)
    {
        if (prize == null)
        {
            // A player placed beyond every prize's segment shows the view empty.
            foreach (var slot in _rewards)
            {
                slot._container!.SetActive(false);
            }
            return;
        }
        _title.SetLocalizationKey(prize.TitleLocalizationKey);
        _description.SetLocalizationKey(prize.DescriptionLocalizationKey);
        var rewards = prize.Rewards?.ToList() ?? [];
        for (int i = 0; i < _rewards.Length; i++)
        {
            var slot = _rewards[i];
            if (i >= rewards.Count)
            {
                slot._container!.SetActive(false);
                continue;
            }
            slot._container!.SetActive(true);
            slot._sprite!.LoadSizedAsync(rewards[i].AssetKey, SpriteSizes.S).Forget(GameObject.Runtime?.Log, "LeaderboardItemViewPrize.LoadSizedAsync");
            slot._amount!.Text = LeaderboardTexts.FormatRewardAmount(rewards[i].ItemId, rewards[i].Amount);
        }
    }

    /// <summary>One reward slot of the prize view.</summary>
    public sealed class Reward
    {
        internal GameObject? _container;
        internal AsyncSpriteLoader? _sprite;
        internal TextLabel? _amount;
    }
}

/// <summary>A player's row: place, flag, name, level and points, or the not-qualified mark for no points.</summary>
public class LeaderboardItemViewRecord : Behaviour
{
    public const string NUMBER_PLACEHOLDER = "--";

    [Authored]
    internal TextLabel? _position;

    [Authored]
    internal TextLabel? _name;

    [Authored]
    internal TextLabel? _level;

    [Authored]
    internal TextLabel? _points;

    [Authored]
    internal Image? _flag;

    [Authored]
    internal GameObject? _notQualifiedContainer;

    internal Sprite? _flagDefault;

    public void SetData(LeaderboardItemRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var localization = LocalizationManager.Instance;
        _name!.Text = record.PlayerName ?? string.Empty;
        _level!.Text = LeaderboardTexts.FormatLevel(localization.GetTranslation(TranslationKeys.Level), record.Level);
        bool qualified = record.Points != 0;
        _points!.GameObject.SetActive(qualified);
        _notQualifiedContainer!.SetActive(!qualified);
        _position!.Text = qualified ? record.Position.ToString(CultureInfo.InvariantCulture) : NUMBER_PLACEHOLDER;
        if (qualified)
        {
            _points.Text = LeaderboardTexts.FormatPoints(localization.GetTranslation(TranslationKeys.Pts), record.Points);
        }
        _flag!.Sprite = record.FlagInfo != null ? record.FlagInfo.FlagSprite : _flagDefault;
    }

    /// <summary>An empty place: only the level line changes; the rest keeps the template's content.</summary>
    public void SetPlaceholderValues() =>
        _level!.Text = LocalizationManager.Instance.GetTranslation(TranslationKeys.Level) + " " + NUMBER_PLACEHOLDER;
}

/// <summary>The player's own row: the record and a card per catch of this tour, coloured by rarity.</summary>
public class LeaderboardItemViewRecordOwn : LeaderboardItemViewRecord
{
    [Authored]
    internal FishCard[] _topCatches = [];

    [Authored]
    internal RarityColorData? _rarityColorData;

    public void SetData(LeaderboardItemRecordOwn own)
    {
        base.SetData(own);
        var catches = own.TopCatches?.ToList() ?? [];
        for (int i = 0; i < _topCatches.Length; i++)
        {
            var card = _topCatches[i];
            bool has = i < catches.Count;
            card._fishIcon!.GameObject.SetActive(has);
            card._points!.GameObject.SetActive(has);
            if (has)
            {
                card._fishIcon.LoadSizedAsync(catches[i].ImageAssetKey, SpriteSizes.S).Forget(GameObject.Runtime?.Log, "LeaderboardItemViewRecordOwn.LoadSizedAsync");
                card._points.Text = LeaderboardTexts.FormatCatchPoints(catches[i].Points);
            }
            card._rarityIndicator!.Color = has ? _rarityColorData!.GetSingleColor(catches[i].Rarity) : _rarityColorData!.GetDefaultSingleColor();
        }
    }

    /// <summary>One catch card of the own row.</summary>
    public sealed class FishCard
    {
        internal AsyncSpriteLoader? _fishIcon;
        internal TextLabel? _points;
        internal Image? _rarityIndicator;
    }
}

/// <summary>The player's own row in compact lists; it draws as a record row.</summary>
public class LeaderboardItemViewRecordOwnShort : LeaderboardItemViewRecord
{
}
