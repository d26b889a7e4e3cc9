using System.Collections;
using System.Globalization;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Translation;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// A countdown in a translated text: "#TIME#" in the label's translation shows the time left to a target,
/// once a second, on the server clock, so a wrong device clock never moves the end. A target set while the
/// label is disabled waits until it is enabled again.
/// </summary>
public sealed class TimerLabel : Behaviour
{
    [Authored]
    internal TextLabel? _label;

    internal DateTime? countTillDelayed;

    private ITimeSynchronizationService? _timeSynchronizationService;
    private Routine? _countdown;
    private static readonly WaitForSeconds OneSecond = new(1f);

    public void Construct(ITimeSynchronizationService timeSynchronizationService) =>
        _timeSynchronizationService = timeSynchronizationService;

    /// <summary>Counts down to <paramref name="time"/>, a UTC date and time of the server clock.</summary>
    public void SetCountTillTime(DateTime time)
    {
        if (IsActiveAndEnabled)
        {
            StartCountdown(time);
        }
        else
        {
            countTillDelayed = time;
        }
    }

    /// <summary>The form the label gives the time left: hours and minutes from a full hour on, else minutes.</summary>
    public static string FormatRemaining(TimeSpan remaining)
    {
        int hours = (int)remaining.TotalHours;
        return hours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>h <b>{1}</b>m", hours, remaining.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0}m", remaining.Minutes);
    }

    protected override void OnEnable()
    {
        if (countTillDelayed is { } target)
        {
            countTillDelayed = null;
            StartCountdown(target);
        }
    }

    private void StartCountdown(DateTime target)
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown(DateTime.SpecifyKind(target, DateTimeKind.Utc)));
    }

    private IEnumerator Countdown(DateTime target)
    {
        var clock = _timeSynchronizationService
            ?? throw new InvalidOperationException($"{nameof(TimerLabel)} on \"{Name}\" counts without the server clock: it was not constructed.");
        while (true)
        {
            var now = clock.CurrentDateTimeUtc;
            if (now >= target)
            {
                yield break;
            }
            _label.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.Time, FormatRemaining(target - now));
            yield return OneSecond;
        }
    }
}
