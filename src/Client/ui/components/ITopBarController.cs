using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>The top bar every screen receives; a screen's refresh refreshes it too.</summary>
public interface ITopBarController : IDisplayable
{
}
