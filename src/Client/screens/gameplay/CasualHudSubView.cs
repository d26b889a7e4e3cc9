/*
 * Shows the reeling display by driving three view components: the tension bar, the bonus bar and
 * the fish distance. Initialize looks them up, ShowView and HideView switch them together, and the
 * view model's two bindables feed them: the end of reeling resets the combo area, and the unit
 * choice goes to the distance.
 */
using InGameMessages.Messages;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The reeling heads-up display: the tension bar with its combo area, the bonus bar and the fish's distance.</summary>
public class CasualHudSubView : SubView<CasualHudSubViewModel>, IHudBarSubView
{
    private IComboAreaViewComponent? _tensionBarViewComponent;
    private IBonusBarViewComponent? _bonusBarViewComponent;
    private IFishDistanceViewComponent? _fishDistanceViewComponent;

    protected override bool SendShowAndHideAnalyticEvents => false;

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.ReelingEnded.BindTo(OnReelingEnded);
        ViewModel.UseImperialSystem.BindTo(OnUseImperialSystemChanged);
    }

    /// <summary>
    /// Has to run before a show, a hide or a bound value arrives, because those methods use the
    /// three fields without a null check.
    /// </summary>
    protected override void Initialize()
    {
        _tensionBarViewComponent = GetViewComponent<IComboAreaViewComponent>();
        _bonusBarViewComponent = GetViewComponent<IBonusBarViewComponent>();
        _fishDistanceViewComponent = GetViewComponent<IFishDistanceViewComponent>();
    }

    protected override void ShowView()
    {
        _tensionBarViewComponent!.Show();
        _bonusBarViewComponent!.Show();
        _fishDistanceViewComponent!.Show();
    }

    protected override void HideView()
    {
        _tensionBarViewComponent!.Hide();
        _bonusBarViewComponent!.Hide();
        _fishDistanceViewComponent!.Hide();
    }

    protected override void SetupActionCallbacks()
    {
    }

    /// <summary>
    /// Stays in force until OnReelingEnded sets the area back to normal.
    /// </summary>
    public virtual void SetComboAreaBigHook() => _tensionBarViewComponent!.SetComboAreaBigHook();

    // The big-hook narrowing lasts for one fish.
    private void OnReelingEnded(ReelingEndedMessage message) => _tensionBarViewComponent!.SetComboAreaNormal();

    private void OnUseImperialSystemChanged(bool useImperialSystem) => _fishDistanceViewComponent!.SetUseImperialSystem(useImperialSystem);
}
