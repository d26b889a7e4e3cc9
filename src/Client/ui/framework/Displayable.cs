using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>
/// The base of screens and widgets: one animated show/hide container, switched by the subclass; the clipping
/// masks beneath it are on while it shows and off once a hide has ended.
/// </summary>
public abstract class Displayable : Behaviour, IDisplayable
{
    private List<RectMask> _rectMasks = [];

    public abstract void Hide();

    public abstract void InstantHide();

    public abstract void InstantShow();

    public abstract void Show();

    /// <summary>The container's state: visible, hidden, showing or hiding.</summary>
    protected abstract VisibilityState VisibilityState { get; }

    public virtual void UpdateView()
    {
    }

    /// <summary>Collects the masks on active objects at and beneath this one afresh and switches each on or off.</summary>
    public void SetRectMasksEnabled(bool enabled)
    {
        _rectMasks = GameObject.GetComponentsInChildren<RectMask>();
        foreach (var mask in _rectMasks)
        {
            mask.Enabled = enabled;
        }
    }

    /// <summary>
    /// <see cref="Show"/>, then waits frame by frame until the container is visible. A hide that takes over
    /// before then (the container hiding or hidden) ends the wait too, as does the destruction of the object,
    /// so that whoever awaits a superseded show is never left waiting.
    /// </summary>
    public Task ShowAsync()
    {
        Show();
        return WaitWhile(VisibilityState.Showing);
    }

    /// <summary><see cref="Hide"/>, then waits until hidden; a show that takes over ends the wait as well.</summary>
    public Task HideAsync()
    {
        Hide();
        return WaitWhile(VisibilityState.Hiding);
    }

    // The wait lasts while the requested animation runs: it ends when the container has arrived, and also
    // when the opposite request turned it round, so a superseded show or hide completes normally.
    private Task WaitWhile(VisibilityState animating)
    {
        if (VisibilityState != animating || IsDestroyed || GameObject.Runtime is not { } runtime)
        {
            return Task.CompletedTask;
        }
        return WaitAsync(runtime, animating);
    }

    private async Task WaitAsync(EngineRuntime runtime, VisibilityState animating)
    {
        try
        {
            await runtime.Frames.WaitUntil(() => VisibilityState != animating, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            // Destroyed while waiting: the wait ends normally.
        }
    }
}
