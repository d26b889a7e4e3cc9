using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using Translation;
using UI.MVVM;
using UI.MVVM.Common.DTOs;

namespace Tidecall.Client.Screens.Locations;

/// <summary>
/// The results of a finished tour: the place the player reached in their bucket (or that they reached none), the
/// tour's period and the location's header. Continue leads a placed player to the congratulations screen and
/// anyone else home; it waits until this tour's bucket has loaded.
/// </summary>
public class TourEndedView : View<TourEndedViewModel>
{
    [Authored]
    internal AsyncSpriteLoader? _flag;

    [Authored]
    internal AsyncSpriteLoader? _background;

    [Authored]
    internal TextLabel? _locationName;

    [Authored]
    internal TextLabel? _period;

    [Authored]
    internal TextLabel? _bodyText;

    [Authored]
    internal UIButton? _continueButton;

    protected override bool SendShowAndHideAnalyticEvents => true;

    /// <summary>The pre-show setter: starts loading the finished tour without waiting for it, so the screen shows at once.</summary>
    public void SetLiveOpTourId(string tourId) => LoadAsync(tourId).Forget(Logger, "TourEndedView.LoadAsync");

    /// <summary>A failed load is logged, not shown: the screen keeps what it showed and continue keeps waiting.</summary>
    private async Task LoadAsync(string tourId)
    {
        try
        {
            await ViewModel.SetLiveOpTour(tourId);
        }
        catch (Exception failure)
        {
            Logger.LogHandledException(failure);
        }
    }

    protected override void Initialize()
    {
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LocationData.BindTo(OnLocationDataChanged);
        ViewModel.OwnPosition.BindTo(OnOwnPositionChanged);
        ViewModel.Period.BindTo(period => _period!.Text = TourTexts.FormatPeriod(period.Start, period.End, LocalizationManager.GetTranslation));
        ViewModel.ContinueInteractable.BindTo(interactable => _continueButton!.Interactable = interactable);
    }

    // Continue plays no sound of its own, so it is wired without the button utility's click sound.
    protected override void SetupActionCallbacks() => _continueButton!.OnClickBehaviour.Event.AddListener(() => ContinueAsync().Forget(Logger, "TourEndedView.ContinueAsync"));

    /// <summary>A failure (for example while opening the congratulations) is logged and not shown; the screen stays.</summary>
    private async Task ContinueAsync()
    {
        try
        {
            await OnContinueAsync();
        }
        catch (Exception failure)
        {
            Logger.LogHandledException(failure);
        }
    }

    private void OnLocationDataChanged(LocationViewInfo info)
    {
        _locationName.SetLocalizationKey(info.LocationNameLocalizationKey);
        _flag!.LoadAsync(info.FlagAddressableKey).Forget(Logger, "TourEndedView.LoadAsync");
        _background!.LoadAsync(info.BackgroundAddressableKey).Forget(Logger, "TourEndedView.LoadAsync");
    }

    private void OnOwnPositionChanged(int position)
    {
        if (position == TourEndedViewModel.NOT_QUALIFIED_POSITION)
        {
            _bodyText.SetLocalizationKey(TranslationKeys.NoPlaceReached);
            return;
        }
        _bodyText.SetLocalizationKey(TranslationKeys.YouveReached);
        // The language of this game's own manager: the process-wide one may belong to another game in the same process.
        string language = (LocalizationManager as Kavel.Localization.Runtime.LocalizationManager ?? Kavel.Localization.Runtime.LocalizationManager.Instance)
            .CurrentLanguageCode;
        _bodyText.ReplacePlaceholderValue(TranslationKeys.PlaceHolderTokens.AnyValue, TourTexts.FormatPosition(position, language));
    }

    private async Task OnContinueAsync()
    {
        if (await ViewModel.IsUserQualifiedAsync())
        {
            await ViewModel.OpenCongratsScreenAsync();
            return;
        }
        ViewManager.GoBack();
        await ViewManager.ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0);
    }
}

/// <summary>
/// The tour-ended screen's one view model. Each tour set forgets the bucket of the one before, and only the
/// latest load publishes: a slow answer for an earlier tour never lands on the screen of a later one.
/// </summary>
public class TourEndedViewModel : ViewModel
{
    public const int NOT_QUALIFIED_POSITION = 0;

    private readonly IRepository<UserAccountInfo> _accounts;
    private readonly IRepository<AssetMapEntry> _assetMap;
    private readonly IRepository<LiveOpTour> _tours;
    private readonly IRepository<Region> _regions;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly ViewManager _viewManager;
    private GetTourBucketResponse? _tourBucketInfo;
    private int _load;

    public TourEndedViewModel(IRepository<UserAccountInfo> accounts, IRepository<AssetMapEntry> assetMap, IRepository<LiveOpTour> tours,
        IRepository<Region> regions, ICloudFunctionService cloudFunctionService, ViewManager viewManager)
    {
        _accounts = accounts;
        _assetMap = assetMap;
        _tours = tours;
        _regions = regions;
        _cloudFunctionService = cloudFunctionService;
        _viewManager = viewManager;
    }

    public Bindable<LocationViewInfo> LocationData { get; } = new();

    /// <summary>The 1-based place, <see cref="NOT_QUALIFIED_POSITION"/> for none.</summary>
    public Bindable<int> OwnPosition { get; } = new();

    /// <summary>The tour's start and end in local time.</summary>
    public Bindable<(DateTime Start, DateTime End)> Period { get; } = new();

    /// <summary>Whether continue may be pressed: only once this tour's bucket has loaded.</summary>
    public Bindable<bool> ContinueInteractable { get; } = new();

    /// <summary>The bucket of the current tour, once loaded.</summary>
    internal GetTourBucketResponse? TourBucketInfo => _tourBucketInfo;

    /// <summary>Loads the finished tour, its bucket and the location header, publishing period, place and header in that order.</summary>
    public async Task SetLiveOpTour(string tourId)
    {
        int load = ++_load;
        _tourBucketInfo = null;
        ContinueInteractable.SetPropertyValue(false);
        var tour = _tours.Get(candidate => candidate.Id == tourId).First();
        var response = await _cloudFunctionService.ExecuteFunctionAsync<GetTourBucketRequest, GetTourBucketResponse>(
            CloudApiEndpoints.GetTourBucket, new GetTourBucketRequest(Guid.Parse(tourId)));
        if (load != _load)
        {
            return;
        }
        _tourBucketInfo = response;
        var ownId = await GetOwnUserIdAsync();
        int index = Ranked(response).FindIndex(entry => entry.UserId.ToString("D") == ownId);
        Period.SetPropertyValue((tour.StartDate.LocalDateTime, tour.EndDate.LocalDateTime));
        OwnPosition.SetPropertyValue(index + 1);
        LocationData.SetPropertyValue(LocationHeaders.Build(_assetMap, _regions, response.LocationId, tour.EndDate.LocalDateTime));
        ContinueInteractable.SetPropertyValue(true);
    }

    /// <summary>Whether the loaded bucket lists the player with a score above 0; false while no bucket has loaded.</summary>
    public async Task<bool> IsUserQualifiedAsync()
    {
        if (_tourBucketInfo == null)
        {
            return false;
        }
        var ownId = await GetOwnUserIdAsync();
        return _tourBucketInfo.Leaderboard.Any(entry => entry.UserId.ToString("D") == ownId && entry.Score > 0);
    }

    public Task OpenCongratsScreenAsync()
    {
        var bucket = _tourBucketInfo ?? throw new InvalidOperationException("No tour bucket has loaded.");
        return _viewManager.ExecuteThenShowAsync<TourCongratsView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetTourBucketInfo(bucket);
            return Task.CompletedTask;
        });
    }

    /// <summary>The player's user id in GUID text form.</summary>
    public Task<string> GetOwnUserIdAsync() =>
        Task.FromResult(Guid.Parse(_accounts.Get(_ => true).First().UserId!).ToString("D"));

    /// <summary>The entries with a score above 0, best first; equal scores keep the bucket's order.</summary>
    private static List<GetTourBucketResponse.UserRecordView> Ranked(GetTourBucketResponse response) =>
        response.Leaderboard.Where(entry => entry.Score > 0).OrderByDescending(entry => entry.Score).ToList();
}
