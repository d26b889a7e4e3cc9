using System.Globalization;
using Helpers.Audio;
using InGameMessages;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The combo bonus bar: it fills with the bonus, pulses its percentage and lights one glow segment per bonus
/// step, shows the maximum's text at 100, and raises a praise caption when the scene names a new one.
/// </summary>
public class BonusBarViewComponent : ViewComponent, IBonusBarViewComponent
{
    private const float _maxPercentageCombo = 100f;

    [Authored]
    internal FillMaskBar? _bonusBar;

    [Authored]
    internal TextLabel? _bonusPercentageLabel;

    /// <summary>The whole percentage the label shows; -1 while it shows the maximum's text.</summary>
    private int _shownPercentage = -1;

    // The whole percentages below the maximum, each made once: every reel climbs through the same ones.
    private static readonly string?[] PercentageTexts = new string?[(int)_maxPercentageCombo];

    [Authored]
    internal ProgressScaleSizeAnim? _bonusTextScaleAnim;

    [Authored]
    internal UIAnimator? _percentageTextAnimator;

    [Authored(Optional = true)]
    internal float _comboBarPercentageAnimationTreshold;

    [Authored]
    internal List<UIAnimator>? _comboBarUIAnimModule;

    [Authored]
    internal RectTransform? _textEffectPosition;

    [Authored]
    internal SceneObjectTemplate<TensionBarTextAnimation>? _tensionBarTextAnimationComponent;

    [Authored]
    internal string? _bonusPoints;

    private float _previousComboValue;
    private int _currentAnimModuleNumber;
    private string? _bonusText;
    private bool _ignoreMessage;

    /// <summary>The captions on screen now.</summary>
    public int CaptionCount => _textEffectPosition!.ChildCount;

    /// <summary>The glow segments lit since the last reset.</summary>
    public int LitSegments => _currentAnimModuleNumber;

    protected override void Initialize()
    {
        _percentageTextAnimator!.OnStarted.AddListener(ToggleIgnoreMessage);
        _percentageTextAnimator.OnFinished.AddListener(ToggleIgnoreMessage);
        Prepare();
    }

    protected override void ShowComponent()
    {
        MessageManager.Instance.RegisterListener<BonusChangedMessage>(OnBonusChanged, 0);
        Prepare();
    }

    protected override void HideComponent()
    {
        foreach (var caption in _textEffectPosition!.Children.ToList())
        {
            caption.GameObject.Destroy();
        }
        ResetGlow();
        MessageManager.Instance.UnregisterListener<BonusChangedMessage>(OnBonusChanged);
    }

    private void ToggleIgnoreMessage() => _ignoreMessage = !_ignoreMessage;

    private void Prepare()
    {
        _previousComboValue = 0f;
        _bonusTextScaleAnim!.ResetAnimationScale();
        _bonusBar!.Value = 0f;
        _bonusPercentageLabel!.Text = "0%";
        _shownPercentage = 0;
    }

    private void OnBonusChanged(BonusChangedMessage message)
    {
        int value = (int)message.BonusValue;
        if (!_ignoreMessage)
        {
            if (value - _previousComboValue >= _comboBarPercentageAnimationTreshold)
            {
                _previousComboValue += _comboBarPercentageAnimationTreshold;
                _bonusTextScaleAnim!.SetScaleSizeAndPlayAnim();
                LightNextSegment();
            }
            if (value >= _maxPercentageCombo)
            {
                _bonusPercentageLabel!.Text = LocalizationManager.GetTranslation(_bonusPoints!);
                _shownPercentage = -1;
            }
            else if (value != _shownPercentage)
            {
                // The bonus comes every frame while the line is in the band; its text is made only when the whole
                // percentage it shows changes.
                _bonusPercentageLabel!.Text = PercentageText(value);
                _shownPercentage = value;
            }
        }
        _bonusBar!.Value = value / _maxPercentageCombo;
        if (!string.IsNullOrEmpty(message.BonusText) && message.BonusText != _bonusText)
        {
            _bonusText = message.BonusText;
            CreateCaption();
        }
    }

    private static string PercentageText(int value)
    {
        if (value < 0 || value >= PercentageTexts.Length)
        {
            return value.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return PercentageTexts[value] ??= value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void LightNextSegment()
    {
        if (_currentAnimModuleNumber >= _comboBarUIAnimModule!.Count)
        {
            return;
        }
        var segment = _comboBarUIAnimModule[_currentAnimModuleNumber];
        segment.GameObject.SetActive(true);
        segment.Play();
        _currentAnimModuleNumber++;
    }

    private void ResetGlow()
    {
        foreach (var segment in _comboBarUIAnimModule!)
        {
            if (segment.GameObject.ActiveSelf && segment.Enabled)
            {
                segment.ResetToRest();
            }
            segment.GameObject.SetActive(false);
        }
        _currentAnimModuleNumber = 0;
    }

    private void CreateCaption()
    {
        var caption = _tensionBarTextAnimationComponent!.Build();
        caption.Transform.SetParent(_textEffectPosition, worldPositionStays: false);
        caption.GetComponent<TensionBarTextAnimation>()!.SetLocalizationKey(_bonusText!);
        AudioManager.Play(SoundEffect.ComboBar);
    }
}
