using Tidecall.Client.Backend.Perks;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Translation;

namespace FishingLogic;

/// <summary>
/// The wired combo model. After a start delay, a bar fills while the tension stays strictly inside the combo
/// range, faster the longer it stays; leaving the range only drops the fill speed, the bar never empties.
/// The bonus is the bar's percentage times the combo-bar multiplier of the perks (1.1 without perks), with a
/// praise text per step of 20. Runs on scaled frame time, main thread only.
/// </summary>
public sealed class ComboBonusGenerator : IBonusGenerator
{
    public const int BONUS_STEP_1 = 0;
    public const int BONUS_STEP_2 = 20;
    public const int BONUS_STEP_3 = 40;
    public const int BONUS_STEP_4 = 60;
    public const int BONUS_STEP_5 = 80;
    public const int BONUS_STEP_6 = 100;

    private const float _helperforPercentage = 100f;

    private readonly BonusData _bonusData = new();
    private readonly ComboLineConfiguration _config;
    private readonly IPerksAggregatorService _perksAggregatorService;
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<int, string> _bonusTexts;

    private float _fillSpeed;
    private float _currentLineValue;
    private float _delayForStart;
    private int _percentageValue;
    private bool _startBar;
    private float _bonusMultiplier = 1f;
    private float _delayMultiplier = 1f;
    private bool _bonusMultiplierObtained;
    private bool _delayMultiplierObtained;

    /// <param name="runtime">Gives the frame time and the time scale.</param>
    public ComboBonusGenerator(ComboLineConfiguration config, IPerksAggregatorService perksAggregatorService, EngineRuntime runtime)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _perksAggregatorService = perksAggregatorService ?? throw new ArgumentNullException(nameof(perksAggregatorService));
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _fillSpeed = _config.LowSpeed;
        _delayForStart = _config.DelayForStart;
        _bonusTexts = new Dictionary<int, string>
        {
            [BONUS_STEP_1] = string.Empty,
            [BONUS_STEP_2] = TranslationKeys.Nice,
            [BONUS_STEP_3] = TranslationKeys.Great,
            [BONUS_STEP_4] = TranslationKeys.Awesome,
            [BONUS_STEP_5] = TranslationKeys.Fantastic,
            [BONUS_STEP_6] = TranslationKeys.Incredible,
        };
    }

    public BonusData CalculateBonus(float currentRange)
    {
        float delta = _runtime.Time.DeltaTime;
        if (!_delayMultiplierObtained)
        {
            _delayMultiplier = _perksAggregatorService.ApplyReelingPerksModifier();
            _delayMultiplierObtained = true;
        }
        _delayForStart -= delta * _delayMultiplier;
        if (_delayForStart <= 0f)
        {
            _startBar = true;
        }

        if (_startBar)
        {
            if (currentRange > _config.MinRange && currentRange < _config.MaxRange)
            {
                FillBar(delta);
                _bonusData.IsInBonusRange = true;
            }
            else
            {
                _fillSpeed = _config.LowSpeed;
                _bonusData.IsInBonusRange = false;
            }
        }

        if (!_bonusMultiplierObtained)
        {
            _bonusMultiplier = _perksAggregatorService.ApplyReelingPerksModifier();
            _bonusMultiplierObtained = true;
        }
        _bonusData.Bonus = _bonusMultiplier * _percentageValue;

        // Above 119 there is no step, so the text of 100 stays.
        int step = (int)MathF.Floor(_bonusData.Bonus / BONUS_STEP_2) * BONUS_STEP_2;
        if (_bonusTexts.TryGetValue(step, out var text))
        {
            _bonusData.BonusText = text;
        }
        return _bonusData;
    }

    private void FillBar(float delta)
    {
        if (_runtime.Time.TimeScale <= 0f)
        {
            return;
        }
        _fillSpeed = EngineMath.MoveTowards(_fillSpeed, _config.HighSpeed, _config.SpeedUpFactor * delta);
        _currentLineValue = EngineMath.Clamp01(_currentLineValue + _fillSpeed * _config.NormalizeSpeedUpFactorControlC * delta);
        _percentageValue = (int)(_currentLineValue * _helperforPercentage);
    }

    public void Reset()
    {
        _currentLineValue = 0f;
        _percentageValue = 0;
        _delayForStart = _config.DelayForStart;
        _bonusMultiplier = 1f;
        _delayMultiplier = 1f;
        _bonusMultiplierObtained = false;
        _delayMultiplierObtained = false;
        _startBar = false;
        _fillSpeed = _config.LowSpeed;
    }

    public int GetBonusValue() => _percentageValue > 99 ? 1 : 0;

    public float GetBonusPercentage() => _currentLineValue;
}
