using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>
/// The view model of a screen's badge marker, active when any of its badge conditions is met. A screen's
/// refresh refreshes its badge sub-views even while they are hidden, since their data decide whether they appear.
/// </summary>
public abstract class BadgeSubViewModel : SubViewModel
{
}
