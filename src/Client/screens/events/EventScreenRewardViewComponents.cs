using System.Globalization;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Translation;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The event's grand prize on its screen.</summary>
public interface IEventScreenGrandPrizeViewComponent
{
    /// <summary>A named prize shows its name and the info button; otherwise its amount (or nothing) and no info button.</summary>
    void SetReward(Sprite? rewardSprite, int? rewardAmount, string? rewardLocalizationKey);

    /// <summary>What the info button runs.</summary>
    void SetOnInfoButtonClick(Func<Task> onClickAction);
}

/// <summary>The reward of one upcoming event level.</summary>
public interface IEventScreenRewardLockedViewComponent
{
    void SetReward(Sprite? rewardSprite, int? rewardAmount, bool locked);
}

/// <summary>The grand prize: its picture, its name or amount, and for a named prize the button that tells what it holds.</summary>
public class EventScreenGrandPrizeViewComponent : ViewComponent, IEventScreenGrandPrizeViewComponent
{
    [Authored]
    internal UIButton? _rewardInfoButton;

    [Authored]
    internal Image? _rewardImage;

    [Authored]
    internal TextLabel? _rewardText;

    protected override void Initialize()
    {
    }

    public void SetReward(Sprite? rewardSprite, int? rewardAmount, string? rewardLocalizationKey)
    {
        if (rewardLocalizationKey != null)
        {
            _rewardInfoButton!.GameObject.SetActive(true);
            _rewardText.SetLocalizationKey(rewardLocalizationKey);
        }
        else
        {
            _rewardInfoButton!.GameObject.SetActive(false);
            ShowPlainText(rewardAmount?.ToString(CultureInfo.InvariantCulture) ?? string.Empty);
        }
        _rewardImage!.Sprite = rewardSprite;
    }

    public void SetOnInfoButtonClick(Func<Task> onClickAction) => ButtonUtils.OnButtonPressed(_rewardInfoButton!, onClickAction);

    // A text that is no translation: the label's key would otherwise put its own translation back on a language change.
    private void ShowPlainText(string text)
    {
        if (_rewardText!.GetComponent<LocalizedText>() is { } localized)
        {
            localized.LocalizationKey = string.Empty;
        }
        _rewardText.Text = text;
    }
}

/// <summary>The reward of an upcoming level: picture, amount, and a lock or a tick.</summary>
public class EventScreenRewardLockedViewComponent : ViewComponent, IEventScreenRewardLockedViewComponent
{
    [Authored]
    internal Image? _rewardImage;

    [Authored]
    internal TextLabel? _rewardAmout;

    [Authored]
    internal GameObject? _lockedIcon;

    [Authored]
    internal GameObject? _checkedIcon;

    protected override void Initialize() => _checkedIcon!.SetActive(false);

    public void SetReward(Sprite? rewardSprite, int? rewardAmount, bool locked)
    {
        _rewardAmout!.Text = rewardAmount?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        _rewardImage!.Sprite = rewardSprite;
        SetRewardLockedStatus(locked);
    }

    private void SetRewardLockedStatus(bool locked)
    {
        _checkedIcon!.SetActive(!locked);
        _lockedIcon!.SetActive(locked);
    }
}

/// <summary>The legend of event points per rarity: 1, 3, 6 and 18 points for common, rare, epic and legendary fish.</summary>
public class EventScoringRarityViewComponent : ViewComponent
{
    public const int COMMON_POINTS = 1;
    public const int RARE_POINTS = 3;
    public const int EPIC_POINTS = 6;
    public const int LEGENDARY_POINTS = 18;

    [Authored]
    internal TextLabel? _commonPointsText;

    [Authored(Optional = true)]
    internal TextLabel? _commonRarityText;

    [Authored]
    internal TextLabel? _rarePointsText;

    [Authored(Optional = true)]
    internal TextLabel? _rareRarityText;

    [Authored]
    internal TextLabel? _epicPointsText;

    [Authored(Optional = true)]
    internal TextLabel? _epicRarityText;

    [Authored]
    internal TextLabel? _legendaryPointsText;

    [Authored(Optional = true)]
    internal TextLabel? _legendaryRarityText;

    protected override void Initialize() => SetRarityPoints();

    private void SetRarityPoints()
    {
        string number = TranslationKeys.PlaceHolderTokens.Number;
        _commonPointsText.ReplacePlaceholderValue(number, COMMON_POINTS);
        _rarePointsText.ReplacePlaceholderValue(number, RARE_POINTS);
        _epicPointsText.ReplacePlaceholderValue(number, EPIC_POINTS);
        _legendaryPointsText.ReplacePlaceholderValue(number, LEGENDARY_POINTS);
    }
}
