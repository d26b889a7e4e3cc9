using Gameplay.Domain.Model;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Transit;
using UI.MVVM.Common.DTOs;

namespace UI.MVVM.Gameplay.Tour;

/// <summary>
/// The card over tour fishing: the location's flag and name, its region's number and name, the player's own
/// row of the tour's bucket, the tour's help and the way back to the location screen's tour tab.
/// </summary>
public class TourLocationCardSubView : SubView<TourLocationCardSubViewModel>
{
    /// <summary>The tab of the location screen that the card returns to: the tour.</summary>
    internal const int TourTab = 0;

    [Authored]
    internal AsyncSpriteLoader? locationFlag;

    [Authored]
    internal TextLabel? locationName;

    [Authored]
    internal TextLabel? regionNumber;

    [Authored]
    internal TextLabel? regionName;

    [Authored]
    internal LeaderboardItemViewRecord? ownPositionView;

    [Authored]
    internal UIButton? infoButton;

    [Authored]
    internal UIButton? backButton;

    private ITourHelpPopupSubView tourHelpPopupSubView = null!;

    /// <summary>The card's view model (its tests drive it).</summary>
    internal TourLocationCardSubViewModel Model => ViewModel;

    /// <summary>Takes the tour; its header is not waited for.</summary>
    public void SetLiveOpTour(string tourId) => ViewModel.SetLiveOpTourAsync(tourId).Forget(Logger, "TourLocationCardSubView.SetLiveOpTourAsync");

    protected override void Initialize() => tourHelpPopupSubView = GetSubView<ITourHelpPopupSubView>();

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LocationData.BindTo(OnLocationDataUpdated);
        ViewModel.OwnRecord.BindTo(OnOwnRecordUpdated);
    }

    /// <summary>Every showing asks the backend for the player's row once.</summary>
    protected override void ShowView() => ViewModel.RefreshOwnPositionViewAsync().Forget(Logger, "TourLocationCardSubView.RefreshOwnPositionViewAsync");

    protected override void HideView()
    {
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        infoButton!.OnClickBehaviour.Event.AddListener(() => tourHelpPopupSubView.Show());
        ButtonUtils.OnButtonPressed(backButton!, OnBackButtonClick);
    }

    private void OnLocationDataUpdated(LocationViewInfo info)
    {
        locationFlag!.LoadAsync(info.FlagAddressableKey).Forget(Logger, "TourLocationCardSubView.LoadAsync");
        locationName.SetLocalizationKey(info.LocationNameLocalizationKey);
        regionNumber.ReplacePlaceholderValue("#NUMBER#", info.RegionNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        regionName.SetLocalizationKey(info.RegionNameLocalizationKey);
        tourHelpPopupSubView.OnLocationInfoUpdate(info);
    }

    private void OnOwnRecordUpdated(LeaderboardItemRecordOwnShort record) => ownPositionView!.SetData(record);

    /// <summary>The scene winds up before the location screen opens on its tour tab.</summary>
    private async Task OnBackButtonClick()
    {
        await ViewModel.UpdateUiToSceneAnimationDataAsync(AnimationType.WindUp);
        await ViewManager.ShowTabViewAsync<ILocationInfoView>(BackstackRequestType.SingleInstance, TourTab);
    }
}
