using Tidecall.Engine;

namespace UI.MVVM;

/// <summary>A widget of a screen: no view model, set up once by the view above it.</summary>
public interface IViewComponent : IDisplayable, IDisposable
{
    /// <summary>Tells apart several widgets of one type on a view; none when the widget has no tag.</summary>
    string? Tag { get; }

    void InitializeViewComponent();

    bool IsVisible();
}

/// <summary>A widget that can run as a modal popup.</summary>
public interface IPopupViewComponent : IViewComponent
{
    /// <summary>The transform the modal layer moves under itself while the popup's interaction runs.</summary>
    Transform GetMovableTransform();
}
