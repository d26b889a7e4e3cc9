namespace UI.MVVM;

/// <summary>Something on screen that can be shown and hidden; of its operations the router's refresh uses <see cref="UpdateView"/>.</summary>
public interface IDisplayable
{
    /// <summary>Re-reads the data it shows and refreshes its parts.</summary>
    void UpdateView();
}

/// <summary>A screen the router registers, shows and refreshes.</summary>
public interface IView : IDisplayable
{
    bool IsVisible();
}
