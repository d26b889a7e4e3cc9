using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// A bar filled by the width of one rectangle: value 0 gives the minimum width, 1 the maximum, in between
/// the straight blend; the value is not clamped. The height is left alone.
/// </summary>
public sealed class FillMaskBar : Behaviour
{
    [Authored]
    internal RectTransform? _fillMaskTransform;

    [Authored(Optional = true)]
    internal float _minWidth;

    [Authored(Optional = true)]
    internal float _maxWidth;

    private float _currentValue;

    public float Value
    {
        get => _currentValue;
        set
        {
            _currentValue = value;
            _fillMaskTransform!.SetSizeWithCurrentAnchors(0, _minWidth * (1f - value) + _maxWidth * value);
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
