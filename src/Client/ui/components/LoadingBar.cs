using System.Collections;
using System.Globalization;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The start-up loading bar with its percentage: it runs from half to nearly full over the average of the
/// recorded start-up times (or, with none recorded, creeps up to 90 % in about two seconds) and jumps to full
/// when the menu scene has loaded. It also shows the first-launch message when the splash asks for it.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    /// <summary>The scene whose load completes the bar.</summary>
    internal const string _waitingSceneName = "MenuV3";

    [Authored]
    internal FillMaskBar? _loadingBar;

    [Authored]
    internal TextLabel? _loadingBarPercentageText;

    [Authored(Optional = true)]
    internal Loader? _loader;

    [Authored]
    internal GameObject? _loadingForFirstTime;

    internal float _startLoadPercentageValue = 50f;
    internal float _endLoadPercentageValue = 99f;
    internal float _maxLoadPercentageValue = 100f;

    private ILoadGameTimeService _loadGameTimeService = null!;
    private Routine? _timedProgress;
    private bool _completed;
    private bool _isLoadingTextSet;
    private bool _listening;

    public void Construct(ILoadGameTimeService loadGameTimeService) => _loadGameTimeService = loadGameTimeService;

    /// <summary>The bar's value (0 to 1).</summary>
    public float Value => _loadingBar?.Value ?? 0f;

    /// <summary>The percentage shown.</summary>
    public string PercentageText => _loadingBarPercentageText?.Text ?? "";

    /// <summary>Shows the first-launch message (true) or keeps it hidden (false); only the first call decides.</summary>
    public void SetLoadingText(bool loadingForFirstTime)
    {
        if (_isLoadingTextSet)
        {
            return;
        }
        _isLoadingTextSet = true;
        _loadingForFirstTime?.SetActive(loadingForFirstTime);
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            Runtime.Scenes.SceneLoaded += OnSceneLoaded;
            _listening = true;
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    protected override void Start() => StartProgressAsync().Forget(GameObject.Runtime?.Log, "LoadingBar.StartProgressAsync");

    private void StopListening()
    {
        if (_listening && GameObject.Runtime is { } runtime)
        {
            runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        _listening = false;
    }

    private async Task StartProgressAsync()
    {
        try
        {
            _loader?.EnableLoader();
            float average = await _loadGameTimeService.GetAverageLoadGameTimeAsync();
            if (IsDestroyed || !GameObject.ActiveInHierarchy || _completed)
            {
                return;
            }
            if (average > 0f)
            {
                _timedProgress = StartRoutine(TimedProgress(average));
            }
            else
            {
                // Remembered too: completion must stop it, or it would pull a full bar back under 90 %.
                _timedProgress = StartRoutine(OpenEndedProgress());
            }
        }
        catch (Exception error)
        {
            // The bar only decorates the wait: without the recorded times it stays where it is.
            Runtime.Log.Unhandled(error, "[LoadingBar] The progress could not start");
        }
    }

    private IEnumerator TimedProgress(float averageSeconds)
    {
        float t = 0f, n = 0f;
        float start = _startLoadPercentageValue, end = _endLoadPercentageValue;
        float s = start / _maxLoadPercentageValue, e = end / _maxLoadPercentageValue;
        while (averageSeconds >= t)
        {
            float share = Math.Clamp(n, 0f, 1f);
            ShowPercentage(start + (end - start) * share);
            SetBar(s + (e - s) * share);
            t += Time.DeltaTime;
            n = t / averageSeconds;
            yield return null;
        }
    }

    private IEnumerator OpenEndedProgress()
    {
        float p = 0f;
        while (true)
        {
            float bar = 0.5f + 0.5f * Math.Clamp(p, 0f, 1f);
            SetBar(bar);
            if (bar > 0.9f)
            {
                SetBar(0.9f);
                ShowPercentage(90f);
                yield break;
            }
            ShowPercentage(50f + 40f * Math.Clamp(2f * (bar - 0.5f), 0f, 1f));
            p += 0.4f * Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != _waitingSceneName)
        {
            return;
        }
        StopRoutine(_timedProgress);
        _timedProgress = null;
        _completed = true;
        SetBar(1f);
        ShowPercentage(_maxLoadPercentageValue);
    }

    private void SetBar(float value)
    {
        if (_loadingBar != null)
        {
            _loadingBar.Value = value;
        }
    }

    private void ShowPercentage(float percentage)
    {
        if (_loadingBarPercentageText != null)
        {
            _loadingBarPercentageText.Text =
                Math.Round(percentage, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}
