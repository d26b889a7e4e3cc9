using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>The top bar every screen receives; a screen's refresh refreshes it too.</summary>
public interface ITopBarController : IDisplayable
{
    /// <summary>Hides the bar with a slide; later hides fade again.</summary>
    void AnimatedHide();
}
