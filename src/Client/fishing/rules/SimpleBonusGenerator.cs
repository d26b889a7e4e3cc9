/*
 * Turns the time spent in range into a whole-number bonus and a praise text. CalculateBonus has to
 * run once a frame, because each call inside the range adds that frame's time; outside it the
 * count pauses, and Reset clears it. Callers get the same BonusData object each time, overwritten
 * by the next call.
 */
using Tidecall.Engine;

namespace FishingLogic;

/// <summary>
/// An alternative combo model: the bonus grows with the total time the tension spent within [min, max]
/// (both included), up to 100 after the time to maximum. Nothing constructs it in the game.
/// </summary>
public sealed class SimpleBonusGenerator : IBonusGenerator
{
    public const int BONUS_STEP_1 = 20;
    public const int BONUS_STEP_2 = 40;
    public const int BONUS_STEP_3 = 60;
    public const int BONUS_STEP_4 = 80;
    public const int BONUS_STEP_5 = 100;

    private readonly EngineRuntime _runtime;
    private readonly float _min;
    private readonly float _max;
    private readonly float _timeToMaxBonus;
    private readonly float _maxBonus = 100f;
    private readonly Dictionary<int, string> _bonusTexts = new()
    {
        [BONUS_STEP_1] = "NICE",
        [BONUS_STEP_2] = "GREAT",
        [BONUS_STEP_3] = "AWESOME",
        [BONUS_STEP_4] = "FANTASTIC",
        [BONUS_STEP_5] = "INCREDIBLE",
    };
    private readonly BonusData _bonusData = new();
    private float _elapsedTimeInRange;
    private string _bonusText = string.Empty;

    public SimpleBonusGenerator(float min, float max, float timeToMaxBonus, EngineRuntime runtime)
    {
        _min = min;
        _max = max;
        _timeToMaxBonus = timeToMaxBonus;
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    public BonusData CalculateBonus(float currentRange)
    {
        if (currentRange >= _min && currentRange <= _max)
        {
            _elapsedTimeInRange += _runtime.Time.DeltaTime;
        }
        // The clamp holds the bonus at 100 once the time is used up, and the cast drops the
        // fraction: with 10 seconds to maximum, 4.57 seconds give 45.
        int bonus = (int)(_maxBonus * Math.Clamp(_elapsedTimeInRange / _timeToMaxBonus, 0f, 1f));
        _bonusData.Bonus = bonus;
        // Finds a text only when the bonus equals a step exactly; at 45 nothing is found and the
        // last text stays.
        if (_bonusTexts.TryGetValue(bonus, out var text))
        {
            _bonusText = text;
        }
        _bonusData.BonusText = _bonusText;
        return _bonusData;
    }

    public void Reset()
    {
        _bonusText = string.Empty;
        _elapsedTimeInRange = 0f;
    }

    public int GetBonusValue() => -1;

    public float GetBonusPercentage() => -1f;
}
