using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>The visual of one event reward slot: the first prize's icon and the slot's state decorations.</summary>
public sealed class EventRewardContainerData : Behaviour
{
    [Authored]
    internal Image? _firstPrizeImage;

    [Authored]
    internal Image? _crownImage;

    [Authored]
    internal Image? _checkerImage;

    [Authored]
    internal Image? _lockImage;

    [Authored]
    internal Image? _glowImage;

    [Authored]
    internal TextLabel? _firstPrizeAmountText;

    [Authored]
    internal GameObject? _activeBackgroundGroup;

    [Authored(Optional = true)]
    internal Sprite? _coinsSprite;

    [Authored(Optional = true)]
    internal Sprite? _energySprite;

    [Authored(Optional = true)]
    internal LuresImageData? _luresImageData;

    public Image? FirstPrizeImage => _firstPrizeImage;

    public TextLabel? FirstPrizeAmountText => _firstPrizeAmountText;

    public GameObject? ActiveBackground => _activeBackgroundGroup;

    public void SetIconToCoin() => SetIcon(_coinsSprite);

    public void SeticonToEnergy() => SetIcon(_energySprite);

    public void SetIconLure(string lureName) => SetIcon(_luresImageData?.GetIcon(lureName));

    /// <summary>The slot being played for: crown, background and glow.</summary>
    public void ActivateGroupElement() => SetDecorations(crown: true, checker: false, locked: false);

    /// <summary>A slot passed: the checker only.</summary>
    public void InactivateGroupElement() => SetDecorations(crown: false, checker: true, locked: false);

    /// <summary>A slot not reached yet: the lock only.</summary>
    public void LockGroupElement() => SetDecorations(crown: false, checker: false, locked: true);

    private void SetIcon(Sprite? sprite)
    {
        if (_firstPrizeImage != null)
        {
            _firstPrizeImage.Sprite = sprite;
        }
    }

    private void SetDecorations(bool crown, bool checker, bool locked)
    {
        SetActive(_crownImage, crown);
        _activeBackgroundGroup?.SetActive(crown);
        SetActive(_glowImage, crown);
        SetActive(_checkerImage, checker);
        SetActive(_lockImage, locked);
    }

    private static void SetActive(Component? component, bool active) => component?.GameObject.SetActive(active);
}

/// <summary>One reward group of a leaderboard as authored: its name, icon and amount label.</summary>
public sealed class LeaderboardRewardGroupUIElements
{
    public string RewardGroupName = string.Empty;
    public Image? Icon;
    internal TextLabel? _rewardAmount;
}

/// <summary>A championship's reward groups as authored.</summary>
public sealed class ChampionshipGroups
{
    public string ChampionshipGroupName = string.Empty;
    public List<LeaderboardRewardGroupUIElements> LeaderboardRewardGroupUIElements = [];
}

/// <summary>The colours of the ranked ladder: gradients and texts of collected and uncollected steps.</summary>
public sealed class RankedModeColorHelper : Behaviour
{
    public Color CollectedGradientColor1 { get; set; }

    public Color CollectedGradientColor2 { get; set; }

    public Color UncollectedGradientColor1 { get; set; }

    public Color UncollectedGradientColor2 { get; set; }

    public Color CollectedTextCollor { get; set; }

    public Color UncollectedTextCollor { get; set; }
}

/// <summary>The growing pop of the bonus text: each bonus step starts the scale animation from a larger offset.</summary>
public sealed class ProgressScaleSizeAnim : Behaviour
{
    internal float _offsetSizeScale;

    private UIAnimator? _animatorUI;
    private float _nextSizevalue;

    /// <summary>The offset the next pop starts from.</summary>
    public float NextSizeValue => _nextSizevalue;

    protected override void Start() => _animatorUI = GameObject.GetComponent<UIAnimator>();

    public void SetScaleSizeAndPlayAnim()
    {
        _nextSizevalue += _offsetSizeScale;
        if (_animatorUI != null)
        {
            _animatorUI.Scale.StartOffset = new Vector3(_nextSizevalue);
            _animatorUI.Play();
        }
    }

    public void ResetAnimationScale()
    {
        _nextSizevalue = 0f;
        if (_animatorUI != null)
        {
            _animatorUI.Scale.StartOffset = Vector3.Zero;
        }
    }
}

/// <summary>The bonus text label of the heads-up display.</summary>
public sealed class TensionBarTextAnimation : Behaviour
{
    [Authored]
    internal TextLabel? _tensionBarText;

    public void SetLocalizationKey(string localizationKey) => _tensionBarText.SetLocalizationKey(localizationKey);

    public void DestroySceneObject() => GameObject.Destroy();
}

/// <summary>Starts the looping UI animation of its object when the object starts.</summary>
public sealed class StartLoopAnimation : Behaviour
{
    protected override void Start() => GameObject.GetComponent<UIAnimator>()?.Play();
}
