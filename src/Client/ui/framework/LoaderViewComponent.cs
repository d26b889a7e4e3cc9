using Tidecall.Client.Ui.Components;

namespace UI.MVVM;

/// <summary>The modal busy loader.</summary>
public interface ILoaderViewComponent
{
    /// <summary>Shows the loader, awaits <paramref name="callback"/>, hides the loader; carries the callback's failure.</summary>
    Task UsingLoaderAsync(Func<Task> callback);
}

/// <summary>Covers the screen with the spinning busy indicator for exactly as long as an action runs; it keeps no count.</summary>
public class LoaderViewComponent : ViewComponent, ILoaderViewComponent
{
    [Authored]
    internal Loader? _loader;

    public virtual async Task UsingLoaderAsync(Func<Task> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnableLoader();
        try
        {
            await callback();
        }
        finally
        {
            DisableLoader();
        }
    }

    /// <summary>Starts the spinner, then shows the widget.</summary>
    public void EnableLoader()
    {
        _loader?.EnableLoader();
        Show();
    }

    /// <summary>Hides the widget, then stops the spinner.</summary>
    public void DisableLoader()
    {
        Hide();
        _loader?.DisableLoader();
    }

    protected override void Initialize()
    {
    }
}
