using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// A bar filled to a value out of a maximum, with an optional number on it: a percentage or "value/maximum".
/// Values out of range are refused with an error log and leave the bar as it was.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    /// <summary>How the number on the bar is written.</summary>
    public enum Style
    {
        Percentage = 0,
        XOutOfY = 1,
    }

    [Authored]
    internal Image? _progressFillBar;

    [Authored(Optional = true)]
    internal TextLabel? _progressPercentage;

    internal int _maxValue = 100;

    internal Style _style;

    /// <summary>The value of a full bar; setting it empties the bar. Values below 1 are refused.</summary>
    public int MaxValue
    {
        get => _maxValue;
        set
        {
            if (value < 1)
            {
                LogError("Max value must be greater than 0.");
                return;
            }
            _maxValue = value;
            SetProgress(0);
        }
    }

    /// <summary>Fills the bar to <paramref name="progress"/> out of the maximum; refuses values outside 0 … maximum.</summary>
    public void SetProgress(int progress)
    {
        if (progress < 0 || progress > _maxValue)
        {
            LogError(string.Format(CultureInfo.InvariantCulture, "Progress value must be between 0 and {0}.", _maxValue));
            return;
        }
        SetFill(progress / (float)_maxValue);
        SetLabel(IntegerText(progress));
    }

    /// <summary>Fills the bar to the value clamped to 0 … maximum; the number shows the value itself.</summary>
    public void SetProgressClamped(int progress)
    {
        SetFill(Math.Clamp(progress, 0, _maxValue) / (float)_maxValue);
        SetLabel(IntegerText(progress));
    }

    /// <summary>Fills the bar to a fraction; refuses values outside 0 … 1.</summary>
    public void SetProgressNormalized(float progress)
    {
        if (progress < 0f || progress > 1f)
        {
            LogError("Progress value must be between 0 and 1.");
            return;
        }
        SetFill(progress);
        SetLabel(FractionText(progress));
    }

    private string IntegerText(int progress) => _style switch
    {
        Style.Percentage => string.Format(CultureInfo.InvariantCulture, "{0:F0}%", progress / (float)_maxValue * 100f),
        Style.XOutOfY => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, _maxValue),
        _ => throw new InvalidDataException($"The progress bar style {(int)_style} is not one of {nameof(Style)}."),
    };

    private string FractionText(float progress) => _style switch
    {
        Style.Percentage => string.Format(CultureInfo.InvariantCulture, "{0:F0}%", progress * 100f),
        Style.XOutOfY => string.Format(CultureInfo.InvariantCulture, "{0:F0}/{1}", _maxValue * progress, _maxValue),
        _ => throw new InvalidDataException($"The progress bar style {(int)_style} is not one of {nameof(Style)}."),
    };

    private void SetFill(float amount)
    {
        if (_progressFillBar != null)
        {
            _progressFillBar.FillAmount = amount;
        }
    }

    private void SetLabel(string text)
    {
        if (_progressPercentage != null)
        {
            _progressPercentage.Text = text;
        }
    }

    private void LogError(string message) => GameObject.Runtime?.Log.Error(message);
}
