using System.Runtime.CompilerServices;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The scene-wide input shield raised while a reward is collected, a purchase runs or a camera moves, so that
/// no second tap reaches the interface beneath. There is no count: the last call wins.
/// </summary>
/// <remarks>
/// The shared instance is registered per engine: the game runs one, and tests that run engines side by side
/// each reach their own blocker.
/// </remarks>
public sealed class UIBlocker : Behaviour
{
    /// <summary>Seconds after which a raise releases the shield by itself, unless told not to.</summary>
    public const float AutomaticReleaseSeconds = 5f;

    private static readonly ConditionalWeakTable<EngineRuntime, UIBlocker> s_instances = new();

    [UI.MVVM.Authored]
    internal CanvasGroup? _blockerCanvasGroup;

    private Routine? _scheduledRelease;

    /// <summary>
    /// The registered blocker of the engine whose frame runs on this thread; none when none lives, and none off
    /// the main thread, where the interface must not be touched.
    /// </summary>
    public static UIBlocker? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The registered blocker of <paramref name="runtime"/>; none when none lives.</summary>
    public static UIBlocker? InstanceIn(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_instances.TryGetValue(runtime, out var blocker) && !blocker.IsDestroyed ? blocker : null;
    }

    public bool IsUIBlockerOn { get; private set; }

    /// <summary>Raises the shield and releases it after <see cref="AutomaticReleaseSeconds"/>.</summary>
    public void ActivateBlocker() => ActivateBlocker(true);

    /// <summary>Raises the shield, cancelling any scheduled release; with <paramref name="scheduleDeactivation"/> schedules a new one.</summary>
    public void ActivateBlocker(bool scheduleDeactivation)
    {
        IsUIBlockerOn = true;
        SetBlocking(true);
        CancelScheduledRelease();
        if (scheduleDeactivation)
        {
            InvokeDeactivateBlocker(AutomaticReleaseSeconds);
        }
    }

    /// <summary>Lowers the shield at once.</summary>
    public void DeactivateBlocker()
    {
        CancelScheduledRelease();
        IsUIBlockerOn = false;
        SetBlocking(false);
    }

    /// <summary>Schedules <see cref="DeactivateBlocker"/> after the given seconds of game time.</summary>
    public void InvokeDeactivateBlocker(float delayForDisableBloker)
    {
        CancelScheduledRelease();
        _scheduledRelease = Invoke(DeactivateBlocker, delayForDisableBloker);
    }

    protected override void Awake()
    {
        if (InstanceIn(Runtime) == null)
        {
            s_instances.AddOrUpdate(Runtime, this);
        }
        DeactivateBlocker();
    }

    private void CancelScheduledRelease()
    {
        StopRoutine(_scheduledRelease);
        _scheduledRelease = null;
    }

    private void SetBlocking(bool blocking)
    {
        if (_blockerCanvasGroup != null)
        {
            _blockerCanvasGroup.BlocksRaycasts = blocking;
            _blockerCanvasGroup.Interactable = blocking;
        }
    }
}
