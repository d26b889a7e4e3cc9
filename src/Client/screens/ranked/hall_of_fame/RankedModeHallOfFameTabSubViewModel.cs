/*
 * Feeds the hall-of-fame tab from a repository rather than straight from the backend call. A
 * refresh runs the fetch action, then reads the stored page back and publishes it through the
 * bindables that the view is bound to. Between subscribing and unsubscribing, the repository's
 * added and changed events publish a stored page through the same bindables, so the tab also
 * follows changes made outside its own refresh.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Tidecall.Client.Screens.Home;
using TidecallClient.Services;
using UI.MVVM.RankedModeScreen.DataModels;

namespace UI.MVVM.RankedModeScreen.SubViewModels;

/// <summary>
/// The ranked screen's hall of fame: asks the backend for the top ten each time the tab is enabled and publishes
/// the stored page, the player's place and the player's own row. A time-out asks the screen for its
/// internet-error panel; the next successful refresh takes the panel away again.
/// </summary>
public class RankedModeHallOfFameTabSubViewModel : SubViewModel
{
    /// <summary>
    /// The player's bar hides itself for places up to its own constant of ten, so the two numbers
    /// must change together or a place could appear twice or not at all.
    /// </summary>
    public const int EntryCount = 10;

    private readonly IRepository<HallOfFame> _hallOfFames;
    private readonly GetHallOfFameDataAction _getHallOfFameDataAction;

    public RankedModeHallOfFameTabSubViewModel(IRepositoryFactory repositoryFactory, GetHallOfFameDataAction getHallOfFameDataAction,
        UpdatePlayModeInfoDataAction updatePlayModeInfoDataAction, IFlagInfoService flagInfoService)
    {
        _hallOfFames = repositoryFactory.RepositoryOf<HallOfFame>();
        _getHallOfFameDataAction = getHallOfFameDataAction;
        UpdatePlayModeInfoDataAction = updatePlayModeInfoDataAction;
        FlagInfoService = flagInfoService;
    }

    public UpdatePlayModeInfoDataAction UpdatePlayModeInfoDataAction { get; }

    public IFlagInfoService FlagInfoService { get; }

    public Bindable<HallOfFame> HallOfFame { get; } = new();

    /// <summary>The rows, merged by id: every refresh makes new rows, so the merge replaces them all.</summary>
    public BindableList<HallOfFameData> HallOfFameData { get; } = new();

    public Bindable<int> PlayerPosition { get; } = new();

    public Bindable<HallOfFameData> PlayerHallOfFameData { get; } = new();

    public Bindable<ErrorPopupData> ErrorPopupData { get; } = new();

    /// <summary>True while the page is being fetched.</summary>
    public Bindable<bool> ShowLoader { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        ShowLoader.SetPropertyValue(true);
        try
        {
            await _getHallOfFameDataAction.ExecuteAsync(EntryCount, GetHallOfFameDataAction.DEFAULT_OFFSET);
        }
        catch (TimeoutException error)
        {
            // Published before the rethrow, so the screen reacts while the caller still sees the
            // failure. Other exceptions pass through without touching the error state.
            ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = true, Exception = error });
            throw;
        }
        finally
        {
            ShowLoader.SetPropertyValue(false);
        }
        // Reached only when the fetch succeeded; this is what clears the panel left by an earlier
        // time-out.
        ErrorPopupData.SetPropertyValue(new ErrorPopupData { ShowErrorPopup = false });

        // An empty repository gives null and publishes nothing; more than one stored page makes
        // SingleOrDefault throw, so the repository must hold at most one.
        var stored = (await _hallOfFames.GetAsync(_ => true)).SingleOrDefault();
        if (stored is not null)
        {
            HallOfFame.SetPropertyValue(stored);
            // Position goes out before the rows here and after them in the event handler. Both
            // orders work, because the list recolours its visible rows on a new position and hands
            // the position to each row it fills.
            PlayerPosition.SetPropertyValue(stored.PlayerPosition);
            PublishPlayerRow(stored);
            HallOfFameData.UpdateList(stored.HallOfFameRecords);
        }
    }

    public override void SubscribeToDataChanges()
    {
        // Removing a handler that is not attached does nothing, so a repeated subscribe still
        // leaves one handler per event.
        UnsubscribeFromDataChanges();
        _hallOfFames.ItemAdded += OnHallOfFameStored;
        _hallOfFames.ItemChanged += OnHallOfFameStored;
    }

    public override void UnsubscribeFromDataChanges()
    {
        _hallOfFames.ItemAdded -= OnHallOfFameStored;
        _hallOfFames.ItemChanged -= OnHallOfFameStored;
    }

    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    private void OnHallOfFameStored(HallOfFame hallOfFame)
    {
        HallOfFame.SetPropertyValue(hallOfFame);
        HallOfFameData.UpdateList(hallOfFame.HallOfFameRecords);
        PlayerPosition.SetPropertyValue(hallOfFame.PlayerPosition);
        PublishPlayerRow(hallOfFame);
    }

    private void PublishPlayerRow(HallOfFame hallOfFame)
    {
        // A page without a player row publishes nothing, so the bar keeps the row it got before.
        if (hallOfFame.PlayerHallOfFameData is { } row)
        {
            PlayerHallOfFameData.SetPropertyValue(row);
        }
    }
}
