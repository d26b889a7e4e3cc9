using Gameplay.Domain.Model;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Locations;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Transit;

namespace UI.MVVM.Gameplay.Casual;

/// <summary>The casual fishing screen's header card; it is told the location the screen was opened for.</summary>
public interface ILocationCardCasualSubView : ISubView
{
    void SetLocationId(string locationId);
}

/// <summary>
/// The card over casual fishing: region number, location name and flag, and the back button to the location
/// screen. Its animator's "Cast" follows the camera: a wind-down plays the card away (the animation's own event
/// hides it), a wind-up brings it back.
/// </summary>
public class LocationCardCasualSubView : SubView<LocationCardCasualSubViewModel>, ILocationCardCasualSubView
{
    /// <summary>The tab of the location screen that the card returns to: the fish species.</summary>
    internal const int FishSpeciesTab = 1;

    [Authored]
    internal UIButton? _backButton;

    [Authored]
    internal TextLabel? _regionNumberLabel;

    [Authored]
    internal TextLabel? _locationNameLabel;

    [Authored]
    internal Image? _locationFlagIcon;

    [Authored]
    internal Animator? _animator;

    public void SetLocationId(string locationId) => ViewModel.SetLocationId(locationId);

    /// <summary>Called by the card's animation when it has played away.</summary>
    public void HideViewAnimEvent() => Hide();

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView() => _animator!.SetBool("Cast", false);

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.RegionNumber.BindTo(OnRegionNumberChanged);
        ViewModel.LocationNameLocalizationKey.BindTo(OnLocationNameChanged);
        ViewModel.RegionFlagIcon.BindTo(OnRegionFlagIconChanged);
        ViewModel.LocationSelected.BindTo(OnLocationSelected);
        ViewModel.UiToSceneTransitionData.BindTo(OnUiToSceneTransitionDataChanged);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_backButton!, ViewModel.OnBackButtonPressed);
    }

    private void OnRegionNumberChanged(int regionNumber) => _regionNumberLabel.ReplacePlaceholderValue("#NUMBER#", regionNumber);

    private void OnLocationNameChanged(string localizationKey) => _locationNameLabel.SetLocalizationKey(localizationKey);

    private void OnRegionFlagIconChanged(Sprite? flag) => _locationFlagIcon!.Sprite = flag;

    private void OnUiToSceneTransitionDataChanged(UiToSceneTransitionData transition)
    {
        switch (transition.AnimationType)
        {
            case AnimationType.WindDown:
                _animator!.SetBool("Cast", true);
                break;
            case AnimationType.WindUp:
                _animator!.SetBool("Cast", false);
                break;
        }
    }

    private void OnLocationSelected(LocationData location) =>
        ViewManager.ExecuteThenShowTabViewAsync<ILocationInfoView>(BackstackRequestType.SingleInstance, FishSpeciesTab,
            view =>
            {
                view.SetLocationData(location);
                return Task.CompletedTask;
            }).Forget(Logger, "LocationCardCasualSubView.ExecuteThenShowTabViewAsync");
}
