using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// An on/off switch: a description and the two value texts with their backgrounds. It shows a state only when
/// told: the screen listens to the button (<see cref="AddBehaviour"/>), changes its setting and calls
/// <see cref="ToggleButton"/> with the new value.
/// </summary>
public class ToggleButtonViewComponent : ViewComponent
{
    [Authored]
    internal UIButton? _button;

    [Authored]
    internal TextLabel? _descriptionLabel;

    [Authored]
    internal TextLabel? _onValueLabel;

    [Authored]
    internal TextLabel? _offValueLabel;

    [Authored]
    internal Image? _onValueBackground;

    [Authored]
    internal Image? _offValueBackground;

    internal Color _backgroundColor;
    internal Color _activeColor;
    internal Color _inactiveColor;

    /// <summary>Both texts stay visible and only the colours change.</summary>
    internal bool _showBothValueTexts;

    /// <summary>With both texts visible: both backgrounds are recoloured instead of switched.</summary>
    internal bool _showOffValueBackground;

    /// <summary>The state last shown.</summary>
    public bool On { get; set; }

    protected override void Initialize()
    {
        SetColor(_onValueBackground, _activeColor);
        SetColor(_onValueLabel, _activeColor);
        SetColor(_offValueBackground, _inactiveColor);
        SetColor(_offValueLabel, _inactiveColor);
    }

    public void SetDescriptionTranslationKey(string key) => _descriptionLabel.SetLocalizationKey(key);

    public void SetOnOffTranslationKeys(string offValue, string onValue)
    {
        _offValueLabel.SetLocalizationKey(offValue);
        _onValueLabel.SetLocalizationKey(onValue);
    }

    /// <summary>Adds a pointer behaviour to the switch's button and hands it back, to be listened to.</summary>
    public ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviour) =>
        (_button ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no button.")).AddBehaviour(behaviour);

    /// <summary>Shows the state and remembers it in <see cref="On"/>.</summary>
    public void ToggleButton(bool toggleOn)
    {
        if (!_showBothValueTexts)
        {
            SetEnabled(_onValueLabel, toggleOn);
            SetEnabled(_onValueBackground, toggleOn);
            SetEnabled(_offValueLabel, !toggleOn);
            SetEnabled(_offValueBackground, !toggleOn);
        }
        else if (_showOffValueBackground)
        {
            ColorLabels(toggleOn);
            SetColor(_onValueBackground, toggleOn ? _activeColor : _backgroundColor);
            SetColor(_offValueBackground, toggleOn ? _activeColor : _backgroundColor);
        }
        else
        {
            ChangeActiveBackgroundColor(toggleOn);
        }
        On = toggleOn;
    }

    /// <summary>Both texts visible, one active background: the labels recoloured, the active side's background shown.</summary>
    public void ChangeActiveBackgroundColor(bool toggleOn)
    {
        ColorLabels(toggleOn);
        SetColor(_onValueBackground, _activeColor);
        SetColor(_offValueBackground, _activeColor);
        SetEnabled(_offValueBackground, !toggleOn);
        SetEnabled(_onValueBackground, toggleOn);
    }

    private void ColorLabels(bool toggleOn)
    {
        SetColor(_onValueLabel, toggleOn ? _inactiveColor : _backgroundColor);
        SetColor(_offValueLabel, toggleOn ? _backgroundColor : _inactiveColor);
    }

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic != null)
        {
            graphic.Color = color;
        }
    }

    private static void SetEnabled(Graphic? graphic, bool enabled)
    {
        if (graphic != null)
        {
            graphic.Enabled = enabled;
        }
    }
}
