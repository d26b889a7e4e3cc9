using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// A bar that shows a value by the width of its fill rectangle: <see cref="_minWidth"/> at 0 and
/// <see cref="_maxWidth"/> at 1, in between linearly. The value is not clamped.
/// </summary>
public sealed class FillMaskBar : Behaviour
{
    [Authored]
    internal RectTransform? _fillMaskTransform;

    internal float _minWidth;

    internal float _maxWidth = 1f;

    private float _currentValue;

    /// <summary>The value last set; setting it resizes the fill, keeping its height.</summary>
    public float Value
    {
        get => _currentValue;
        set
        {
            _currentValue = value;
            _fillMaskTransform?.SetSizeWithCurrentAnchors(0, _minWidth * (1f - value) + _maxWidth * value);
        }
    }

    protected override void Start()
    {
        if (_fillMaskTransform != null && _maxWidth != _minWidth)
        {
            _currentValue = (_fillMaskTransform.Width - _minWidth) / (_maxWidth - _minWidth);
        }
    }
}
