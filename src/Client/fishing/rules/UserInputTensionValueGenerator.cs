/*
 * Keeps one tension value that GetLineTension moves a step per frame, through GoUp while the reel
 * strength is positive and through GoDown otherwise. Init belongs to each press: it arms the roll
 * that the next release makes in RollNewCycle, without which a raised tension does not fall.
 * GetLineTension arms the first roll of a cast itself, and ResetParameters prepares the next cast.
 * The current speeds live in the configuration object, so each step works on what earlier steps,
 * rolls and the delayed restore wrote there.
 */
using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace FishingLogic;

/// <summary>
/// The wired tension model. Holding the reel raises the tension, releasing it lets the tension fall; each
/// reeling cycle rolls new speeds from the configured lists, and the parity of the cycle decides whether
/// the up and down curves may switch on (even) or the acceleration may be bumped (odd), so no two cycles
/// feel the same. The elapsed-time argument is not used. Runs on scaled frame time, main thread only.
/// </summary>
public sealed class UserInputTensionValueGenerator : ILineTensionValueGenerator
{
    private const int _delayTimeForTensionDown = 1000;
    private const float _startingDecelrateSpeed = 0.05f;
    private const float _upCurveSwitchTension = 0.85f;
    private const float _downCurveSwitchTension = 0.2f;
    private const float _fullTension = 0.99f;

    private readonly LineTensionConfiguration _config;
    private readonly EngineRuntime _runtime;
    private readonly float _startAccelarationSpeed;

    private float _timeSinceDownCurveStarted;
    private float _timeSinceUpCurveStarted;
    private float _timerForChangingDecelarationSpeed;
    private float _timerForChangingAcelarationSpeed;
    /// <summary>
    /// Cleared by each up step and set again by RollNewCycle or ResetParameters; while it is false,
    /// GoDown leaves the tension where it is.
    /// </summary>
    private bool _canGoDown = true;
    private bool _downCurveOn;
    private bool _upCurveOn;
    private bool _firstTimePushed = true;
    private bool _acelarationFactorOn = true;
    private bool _resetParametersOnce;
    private bool _delayForTensionOnStart = true;
    /// <summary>
    /// Goes up by one at each release that rolls, so a fall and the hold after it share a number:
    /// the first hold of a cast has 0 (even), the first release and the second hold have 1 (odd).
    /// </summary>
    private int _checkNumberForEven;
    private float _currentLineTension;

    /// <param name="runtime">Gives the frame time, the shared random generator and the real-time delay.</param>
    /// <exception cref="ArgumentOutOfRangeException">The configuration has no acceleration speed.</exception>
    public UserInputTensionValueGenerator(LineTensionConfiguration config, EngineRuntime runtime)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _startAccelarationSpeed = _config.AccelarationSpeeds[0];
        _config.AccelarationSpeed = _startAccelarationSpeed;
        _currentLineTension = _config.StartingValueOfLineTension;
    }

    private float DeltaTime => _runtime.Time.DeltaTime;

    private bool IsEvenCycle => _checkNumberForEven % 2 == 0;

    public float GetLineTension(float reelStrength, float elapsedTime)
    {
        if (_firstTimePushed)
        {
            _resetParametersOnce = true;
            _firstTimePushed = false;
        }
        if (reelStrength > 0f)
        {
            GoUp();
        }
        else
        {
            if (_resetParametersOnce)
            {
                _resetParametersOnce = false;
                RollNewCycle();
            }
            // Must follow the roll, which also writes the deceleration speed and would overwrite
            // the slow start.
            if (_delayForTensionOnStart)
            {
                _delayForTensionOnStart = false;
                _config.DecelartionSpeed = _startingDecelrateSpeed;
                RestoreDecelerationLaterAsync().Forget(_runtime.Log, "UserInputTensionValueGenerator.RestoreDecelerationLaterAsync");
            }
            GoDown();
        }
        return _currentLineTension;
    }

    // The first release of a cast lets the line go slack gently for a second before the rolled speeds apply.
    private async Task RestoreDecelerationLaterAsync()
    {
        try
        {
            // Counts real time, so the time scale does not stretch it. The speed set afterwards is
            // the first one listed, not a random pick.
            await _runtime.Frames.DelayRealtime(TimeSpan.FromMilliseconds(_delayTimeForTensionDown));
            _config.DecelartionSpeed = _config.DecelarationSpeeds[0];
        }
        catch (Exception error)
        {
            _runtime.Log.Unhandled(error, nameof(UserInputTensionValueGenerator));
        }
    }

    private void GoUp()
    {
        float delta = DeltaTime;
        _canGoDown = false;

        _timerForChangingAcelarationSpeed -= delta;
        // Needs an odd cycle and a speed already worn down to the border. With speed 0.1 and
        // offset 0.15 the new speed is rolled between 0.25 and 0.4, and with the wear switched off
        // it lasts until the next roll.
        if (_timerForChangingAcelarationSpeed <= 0f &&
            _config.AccelarationSpeed <= _config.DownBorderForAccelarationSpeed && !IsEvenCycle)
        {
            _acelarationFactorOn = false;
            _timerForChangingAcelarationSpeed = _config.TimeToChangeAcelarationSpeed;
            float speed = _config.AccelarationSpeed;
            float offset = _config.AcelarationChangingSpeedOffset;
            float rolled = _runtime.Random.Range(speed + offset, speed + 2f * offset);
            if (rolled > _config.DownBorderForAccelarationSpeed)
            {
                _config.AccelarationSpeed = rolled;
            }
        }

        if (_upCurveOn)
        {
            var upCurve = Curve(_config.UpCurve, nameof(LineTensionConfiguration.UpCurve));
            // Past its last key the curve adds nothing and the plain rise below carries on alone.
            // Subtracting the acceleration cancels that rise only at a fill factor of 1; at 0.55,
            // about 0.45 of the acceleration still counts against the curve.
            if (_timeSinceUpCurveStarted < upCurve.LastKeyTime)
            {
                _timeSinceUpCurveStarted += delta;
                _currentLineTension += (upCurve.Evaluate(_timeSinceUpCurveStarted) - _config.AccelarationSpeed) * delta;
            }
        }
        if (_currentLineTension >= _upCurveSwitchTension && !_upCurveOn && IsEvenCycle)
        {
            _upCurveOn = true;
        }

        if (_acelarationFactorOn)
        {
            // From 1.2 with a factor of 0.99, the speed reaches a border of 0.1 after about 1.1
            // seconds of holding. The last step may pass below the border; the next frame lifts it
            // back.
            if (_config.AccelarationSpeed > _config.DownBorderForAccelarationSpeed)
            {
                _config.AccelarationSpeed -= delta * _config.AccelarationSpeedFactor;
            }
            else
            {
                _config.AccelarationSpeed = _config.DownBorderForAccelarationSpeed;
            }
        }

        _currentLineTension = Math.Clamp(
            _currentLineTension + _config.AccelarationSpeed * _config.FillAmountFactor * delta, 0f, 1f);
        // From here on a hold adds the whole acceleration instead of a share of it; neither
        // RollNewCycle nor ResetParameters puts the factor back.
        if (_currentLineTension >= _fullTension)
        {
            _config.FillAmountFactor = 1f;
        }
    }

    private void GoDown()
    {
        if (!(_currentLineTension > 0f && _canGoDown))
        {
            return;
        }
        float delta = DeltaTime;

        _timerForChangingDecelarationSpeed -= delta;
        // The timer restarts whether or not the roll is taken. At speed 0.3 and offset 0.25 the
        // roll lies between 0.05 and 0.55, and with a border of 0.2 a lower result leaves the
        // speed as it was.
        if (_timerForChangingDecelarationSpeed <= 0f)
        {
            _timerForChangingDecelarationSpeed = _config.TimeToChangeDecelarationSpeed;
            float speed = _config.DecelartionSpeed;
            float offset = _config.DecelarationChangingSpeedOffset;
            float rolled = _runtime.Random.Range(speed - offset, speed + offset);
            if (rolled > _config.DownBorderForDecelarationSpeed)
            {
                _config.DecelartionSpeed = rolled;
            }
        }

        if (_downCurveOn)
        {
            var downCurve = Curve(_config.DownCurve, nameof(LineTensionConfiguration.DownCurve));
            _timeSinceDownCurveStarted += delta;
            // The added speed cancels the fall below, so the curve alone sets the rate.
            _currentLineTension += (downCurve.Evaluate(_timeSinceDownCurveStarted) + _config.DecelartionSpeed) * delta;
        }
        // Tested after the curve block, so the curve takes effect from the next frame, as in GoUp.
        if (_currentLineTension <= _downCurveSwitchTension && !_downCurveOn && IsEvenCycle)
        {
            _downCurveOn = true;
        }

        if (_config.DecelartionSpeed > _config.DownBorderForDecelarationSpeed)
        {
            _config.DecelartionSpeed -= delta * _config.DecelarationSpeedFactor;
        }

        _currentLineTension = Math.Clamp(_currentLineTension - _config.DecelartionSpeed * delta, 0f, 1f);
    }

    /// <summary>
    /// Checked at use, so a configuration without curves works until an even cycle passes a switch
    /// tension; then the exception leaves through GetLineTension.
    /// </summary>
    private static AnimationCurve Curve(AnimationCurve? curve, string name) =>
        curve ?? throw new InvalidOperationException($"The line tension configuration has no {name}.");

    /// <summary>
    /// The press itself lifts the tension at once, before any frame time passes: with a fill-up
    /// factor of 0.07, 0.5 becomes 0.57.
    /// </summary>
    public void Init()
    {
        _resetParametersOnce = true;
        // Not clamped here: the next up step clamps it.
        _currentLineTension += _config.FillUpFactor;
    }

    private void RollNewCycle()
    {
        _canGoDown = true;
        _upCurveOn = false;
        _downCurveOn = false;
        _firstTimePushed = false;
        _checkNumberForEven++;
        // Rolled at release: the deceleration serves the fall that starts now, the acceleration
        // the next hold. An empty list throws here.
        _config.DecelartionSpeed = _config.DecelarationSpeeds[_runtime.Random.Range(0, _config.DecelarationSpeeds.Count)];
        _timerForChangingDecelarationSpeed = _config.TimeToChangeDecelarationSpeed;
        _config.AccelarationSpeed = _config.AccelarationSpeeds[_runtime.Random.Range(0, _config.AccelarationSpeeds.Count)];
        _acelarationFactorOn = true;
        _timeSinceDownCurveStarted = 0f;
        _timeSinceUpCurveStarted = 0f;
        _timerForChangingAcelarationSpeed = _config.TimeToChangeAcelarationSpeed;
    }

    /// <summary>
    /// Unlike RollNewCycle this draws nothing at random: the next cast begins at cycle 0 with the
    /// first listed speeds, and its first release is slow again.
    /// </summary>
    public void ResetParameters()
    {
        _resetParametersOnce = false;
        _delayForTensionOnStart = true;
        _checkNumberForEven = 0;
        _canGoDown = true;
        _upCurveOn = false;
        _downCurveOn = false;
        _firstTimePushed = true;
        _currentLineTension = _config.StartingValueOfLineTension;
        _config.DecelartionSpeed = _config.DecelarationSpeeds[0];
        _timerForChangingDecelarationSpeed = _config.TimeToChangeDecelarationSpeed;
        _config.AccelarationSpeed = _startAccelarationSpeed;
        _acelarationFactorOn = true;
        _timeSinceDownCurveStarted = 0f;
        _timeSinceUpCurveStarted = 0f;
        _timerForChangingAcelarationSpeed = _config.TimeToChangeAcelarationSpeed;
    }
}
