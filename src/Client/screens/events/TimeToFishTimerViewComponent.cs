using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace UI.MVVM.Gameplay.Events;

/// <summary>The fishing time left, as the event screens show it.</summary>
public interface ITimeToFishTimerViewComponent
{
    void SetTimeToFish(TimeSpan timeToFish);

    void SetDefaultBackgroundColor();

    void SetWarningBackgroundColor();
}

/// <summary>The fishing-time label: minutes and seconds of the time left over its caption, in normal or warning colours.</summary>
public class TimeToFishTimerViewComponent : ViewComponent, ITimeToFishTimerViewComponent
{
    [Authored]
    internal TextLabel? _remainingTimeLabel;

    [Authored(Optional = true)]
    internal TextLabel? _captionLabel;

    [Authored]
    internal Image? _backgroundImage;

    [Authored(Optional = true)]
    internal Image? _infoButtonIcon;

    [Authored(Optional = true)]
    internal Image? _clockIcon;

    internal Color _defaultBackgroundColor = Color.White;
    internal Color _warningBackgroundColor = Color.White;
    internal Color _defaultTextColor = Color.Black;
    internal Color _warningTextColor = Color.Black;

    /// <summary>The time span shown last.</summary>
    internal TimeSpan TimeToFish { get; private set; }

    protected override void Initialize()
    {
    }

    public void SetTimeToFish(TimeSpan timeToFish)
    {
        TimeToFish = timeToFish;
        if (_remainingTimeLabel != null)
        {
            // Minutes and seconds of the span; whole hours are not shown.
            _remainingTimeLabel.Text = timeToFish.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        }
    }

    public void SetDefaultBackgroundColor() => Paint(_defaultBackgroundColor, _defaultTextColor);

    public void SetWarningBackgroundColor() => Paint(_warningBackgroundColor, _warningTextColor);

    private void Paint(Color background, Color text)
    {
        if (_backgroundImage != null)
        {
            _backgroundImage.Color = background;
        }
        foreach (var graphic in new Graphic?[] { _remainingTimeLabel, _infoButtonIcon, _clockIcon, _captionLabel })
        {
            if (graphic != null)
            {
                graphic.Color = text;
            }
        }
    }
}
