namespace UI.MVVM;

/// <summary>A tabbed screen; the router requests its tabs through it.</summary>
public interface ITabContainerView : IView
{
    /// <summary>Records the tab to show; it takes effect once the screen's tab headers have reported.</summary>
    void SetActiveTab(int tabIndex);

    int GetActiveTabIndex();
}
