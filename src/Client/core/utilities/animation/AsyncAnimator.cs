using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace Kavel.Utilities;

/// <summary>
/// Sits beside an <see cref="Animator"/> and lets asynchronous screen code play a state and wait for its end,
/// for a normalized time in it, or for a named animation event (the clips call <see cref="OnEventTriggered"/>).
/// Main thread only.
/// </summary>
public class AsyncAnimator : Behaviour
{
    private const string LogPrefix = "[AsyncAnimator] ";
    private const string MissingAnimatorMessage = "Animator component is missing!";
    private const string UnassignedAnimatorMessage = "Animator is not assigned.";

    private readonly Dictionary<string, TaskCompletionSource<bool>> _eventAwaiters = new(StringComparer.Ordinal);
    private Animator? _animator;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator == null)
        {
            LogError(MissingAnimatorMessage);
        }
    }

    /// <summary>Plays the state at once, leaving the animator's enabled switch as it is.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        CheckedAnimator().Play(stateName, layer, normalizedTime);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) =>
        CheckedAnimator().Play(stateHash, layer, normalizedTime);

    /// <summary>Enables the animator, plays the state and completes when the state has ended or was left.</summary>
    public async Task PlayAsync(string stateName, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        StartState(stateName, layer, normalizedTime);
        await WaitForAnimationToFinish(StateIs(stateName), layer, 1f, token);
    }

    public async Task PlayAsync(int stateHash, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        StartState(stateHash, layer, normalizedTime);
        await WaitForAnimationToFinish(StateIs(stateHash), layer, 1f, token);
    }

    /// <summary>Plays the state and completes once it reaches <paramref name="targetNormalizedTime"/> or is left; it plays on.</summary>
    public async Task PlayAndAwaitUntilTimeAsync(
        string stateName, float targetNormalizedTime, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        StartState(stateName, layer, normalizedTime);
        await WaitForAnimationToFinish(StateIs(stateName), layer, targetNormalizedTime, token);
    }

    public async Task PlayUntilTimeAsync(
        int stateHash, float targetNormalizedTime, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        StartState(stateHash, layer, normalizedTime);
        await WaitForAnimationToFinish(StateIs(stateHash), layer, targetNormalizedTime, token);
    }

    /// <summary>
    /// Arms the wait for <paramref name="eventName"/> before the state starts (so an event of its first frame is
    /// caught), plays the state and completes when the event is raised. A cancelled wait ends cancelled.
    /// </summary>
    public async Task PlayAsyncAwaitEvent(
        string stateName, string eventName, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        var animator = CheckedAnimator();
        var source = Arm(eventName);
        animator.Enabled = true;
        animator.Play(stateName, layer, normalizedTime);
        await AwaitPlayedEvent(eventName, source, token);
    }

    public async Task PlayAsyncAwaitEvent(
        int stateHash, string eventName, int layer = 0, float normalizedTime = 0f, CancellationToken token = default)
    {
        var animator = CheckedAnimator();
        var source = Arm(eventName);
        animator.Enabled = true;
        animator.Play(stateHash, layer, normalizedTime);
        await AwaitPlayedEvent(eventName, source, token);
    }

    /// <summary>Completes at the next raising of <paramref name="eventName"/>; a cancelled wait ends cancelled.</summary>
    public async Task AwaitEvent(string eventName, CancellationToken token = default)
    {
        if (_animator == null)
        {
            LogError(UnassignedAnimatorMessage);
            return;
        }
        var source = Arm(eventName);
        try
        {
            await WaitFor(eventName, source, token);
        }
        catch (OperationCanceledException)
        {
            LogWarning($"Awaiting event '{eventName}' was canceled.");
            throw;
        }
        catch (Exception error)
        {
            LogError($"An error occurred while awaiting event '{eventName}': {error.Message}");
            throw;
        }
    }

    /// <summary>Waits for the end of a state without playing anything.</summary>
    public Task AwaitEnd(string stateName, int layer, CancellationToken token = default) =>
        WaitForAnimationToFinish(StateIs(stateName), layer, 1f, token);

    public Task AwaitEnd(int stateHash, int layer, CancellationToken token = default) =>
        WaitForAnimationToFinish(StateIs(stateHash), layer, 1f, token);

    /// <summary>Receives an animation event: completes the armed wait of that name, if any.</summary>
    public void OnEventTriggered(string eventName)
    {
        if (_eventAwaiters.TryGetValue(eventName, out var source))
        {
            source.TrySetResult(true);
            return;
        }
        LogWarning($"Event '{eventName}' was triggered but no one is awaiting it.");
    }

    public void SetEnabled(bool enabled) => CheckedAnimator().Enabled = enabled;

    /// <summary>Sets the animator's playback speed multiplier.</summary>
    public void SetSpeed(float speed)
    {
        if (_animator == null)
        {
            LogError(UnassignedAnimatorMessage);
            return;
        }
        _animator.Speed = speed;
    }

    private async Task AwaitPlayedEvent(string eventName, TaskCompletionSource<bool> source, CancellationToken token)
    {
        try
        {
            await WaitFor(eventName, source, token);
        }
        catch (OperationCanceledException)
        {
            // The caller asked to stop waiting: it hears so, rather than a success it could mistake for the event.
            LogError($"Awaiting event '{eventName}' was canceled.");
            throw;
        }
    }

    private async Task WaitFor(string eventName, TaskCompletionSource<bool> source, CancellationToken token)
    {
        // The source cancelled is the one stored under the name when the token fires.
        await using var registration = token.Register(() =>
        {
            if (_eventAwaiters.TryGetValue(eventName, out var current))
            {
                current.TrySetCanceled(token);
            }
        });
        await source.Task;
    }

    private TaskCompletionSource<bool> Arm(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _eventAwaiters[eventName] = source;
        return source;
    }

    private void StartState(string stateName, int layer, float normalizedTime)
    {
        var animator = CheckedAnimator();
        animator.Enabled = true;
        animator.Play(stateName, layer, normalizedTime);
    }

    private void StartState(int stateHash, int layer, float normalizedTime)
    {
        var animator = CheckedAnimator();
        animator.Enabled = true;
        animator.Play(stateHash, layer, normalizedTime);
    }

    private static Func<AnimatorStateInfo, bool> StateIs(string stateName) => info => info.IsName(stateName);

    private static Func<AnimatorStateInfo, bool> StateIs(int stateHash) => info => info.ShortNameHash == stateHash;

    /// <summary>
    /// Polls once per frame until the state is current on the layer (the engine may take a frame to switch),
    /// then until it is left or reaches <paramref name="normalizedTimeToReach"/>.
    /// </summary>
    private async Task WaitForAnimationToFinish(
        Func<AnimatorStateInfo, bool> isState, int layer, float normalizedTimeToReach, CancellationToken token)
    {
        var animator = CheckedAnimator();
        var frames = Runtime.Frames;
        while (!isState(animator.GetCurrentAnimatorStateInfo(layer)))
        {
            await frames.NextFrame(token);
        }
        while (true)
        {
            var info = animator.GetCurrentAnimatorStateInfo(layer);
            if (!isState(info) || info.NormalizedTime >= normalizedTimeToReach)
            {
                return;
            }
            await frames.NextFrame(token);
        }
    }

    private Animator CheckedAnimator()
    {
        if (_animator == null)
        {
            LogError(MissingAnimatorMessage);
            throw new NullReferenceException(MissingAnimatorMessage);
        }
        return _animator;
    }

    private void LogError(string message) => Runtime.Log.Error(LogPrefix + message);

    private void LogWarning(string message) => Runtime.Log.Warning(LogPrefix + message);
}
