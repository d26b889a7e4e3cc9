using InGameMessages;

namespace Tidecall.Client.Ui.Components;

/// <summary>Counts the reel presses since the last cast, from the process-wide message bus.</summary>
public sealed class TapCounter : IDisposable
{
    private readonly MessageManager _bus;
    private int _counter;
    private bool _disposed;

    public TapCounter()
    {
        _bus = MessageManager.Instance;
        _bus.RegisterListener(OnTap, UIMessageNames.ReelPressed, 0);
        _bus.RegisterListener(ResetCounter, UIMessageNames.Cast, 0);
    }

    public int Counter => _counter;

    public void OnTap() => _counter++;

    public void ResetCounter() => _counter = 0;

    /// <summary>Stops listening; the count stays as it was.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _bus.UnregisterListener(OnTap, UIMessageNames.ReelPressed);
        _bus.UnregisterListener(ResetCounter, UIMessageNames.Cast);
    }
}
