using Kavel.Utilities.UI;
using UI.MVVM;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM.CollectionFilter;
using UI.MVVM.Common.LureCollection;
using UI.MVVM.InventoryView.SubViews;

namespace Tidecall.Client.Screens.Locations;

/// <summary>The fish-species tab of the location screen.</summary>
public interface IFishSpeciesTabSubView : ITabSubView
{
    /// <summary>Prepares the page for a location: the region whose cards load and the fish that live there.</summary>
    void LoadCardsForLocation(int regionNumber, string locationId);

    /// <summary>The screen's play handler, run with Casual when the play button is pressed.</summary>
    void SetOnGameModeSelectedCallback(Func<GameMode, Task> onGameModeSelected);
}

/// <summary>The fish-species tab's model; it has no state and always reports itself inactive.</summary>
public class FishSpeciesTabViewModel : SubViewModel
{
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
}

/// <summary>
/// The fish-species tab: the lure cards of the species that live at the shown location, the unlocked ones under
/// "Unlocked" first, then the locked ones under "Locked", and the play button that starts casual fishing there.
/// </summary>
public class FishSpeciesTabSubView : TabSubView<FishSpeciesTabViewModel>, IFishSpeciesTabSubView
{
    [Authored]
    internal UIButton? _playButton;

    private ILureCollectionSubView? _lureCollectionSubView;
    private Func<GameMode, Task>? _onGameModeSelected;
    private Filter<LureCollectionFilter>? _currentFilter;

    public override int TabIndex => 1;

    /// <summary>The filter of the current location; none before the first location.</summary>
    internal Filter<LureCollectionFilter>? CurrentFilter => _currentFilter;

    public void SetOnGameModeSelectedCallback(Func<GameMode, Task> onGameModeSelected) => _onGameModeSelected = onGameModeSelected;

    public void LoadCardsForLocation(int regionNumber, string locationId)
    {
        string label = LocalizationManager.GetTranslation("All_Lures");
        _currentFilter = new Filter<LureCollectionFilter>(label, new LureCollectionFilter(regionNumber));
        Collection.FilterBy(fish => fish.Locations.Any(location => string.Equals(location.Id, locationId, StringComparison.Ordinal)));
    }

    protected override void Initialize()
    {
        base.Initialize();
        var collection = Collection;
        // false sorts before true: the unlocked group comes first.
        collection.OrderGroupsBy(header => !header.Unlocked);
        collection.GroupCardsBy(card => new LureCardsGroupKey { Unlocked = card.IsUnlocked });
        collection.ConfigureHeaderTextGenerator(HeaderText);
    }

    protected override void SetupActionCallbacks()
    {
        base.SetupActionCallbacks();
        ButtonUtils.OnButtonPressed(_playButton!, OnPlayPressedAsync);
    }

    protected override void ShowView()
    {
        base.ShowView();
        if (_currentFilter != null)
        {
            Collection.LoadCardsForFilter(_currentFilter.Data);
        }
    }

    internal string HeaderText(LureCardsHeader header) => LocalizationManager.GetTranslation(header.Unlocked ? "Unlocked" : "Locked");

    private ILureCollectionSubView Collection => _lureCollectionSubView ??= GetSubView<ILureCollectionSubView>();

    private async Task OnPlayPressedAsync()
    {
        if (_onGameModeSelected != null)
        {
            await _onGameModeSelected(GameMode.Casual);
        }
    }
}
