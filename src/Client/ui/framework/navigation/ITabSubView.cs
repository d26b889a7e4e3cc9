using Tidecall.Engine.UI;

namespace UI.MVVM;

/// <summary>A page of a tabbed screen.</summary>
public interface ITabSubView : ISubView
{
    /// <summary>The page's fixed tab index; pages run from 0 without gaps.</summary>
    int TabIndex { get; }

    /// <summary>Switches the page's scene object on or off.</summary>
    void SetActive(bool active);
}

/// <summary>The header of a tab: its status decides whether the tab exists at the moment.</summary>
public interface ITabHeaderSubView : ISubView
{
    void SetTabTextColor(bool active);

    /// <summary>Switches the header's scene object on or off; switched on while not visible, it shows at once.</summary>
    void SetActive(bool active);

    /// <summary>What a press of the header does.</summary>
    Action? OnTabHeaderPressed { get; set; }

    int TabIndex { get; }

    /// <summary>The header's own rectangle, in the layout space of the underline.</summary>
    RectTransform LayoutRect { get; }

    /// <summary>Whether the header's scene object is switched on itself.</summary>
    bool IsActive { get; }
}
