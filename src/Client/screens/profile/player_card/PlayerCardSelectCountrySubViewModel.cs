using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The country choice: every country by name, or those whose name starts with a search text, and the player's own.</summary>
public class PlayerCardSelectCountrySubViewModel : SubViewModel
{
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ChangeCountryCodeAction _changeCountryCodeAction;
    private readonly IFlagInfoService _flagInfoService;

    public PlayerCardSelectCountrySubViewModel(IRepositoryFactory repositoryFactory, ChangeCountryCodeAction changeCountryCodeAction, IFlagInfoService flagInfoService)
    {
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _changeCountryCodeAction = changeCountryCodeAction;
        _flagInfoService = flagInfoService;
    }

    public BindableList<FlagInfo> Flags { get; } = new();

    public Bindable<FlagInfo> PlayersCountryFlag { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        Flags.UpdateList(_flagInfoService.AllFlagInfosOrderdByName.ToList());
        var record = (await _userAccountInfoRepository.GetAsync(_ => true)).Single();
        OnPlayerCountryChanged(record);
    }

    /// <summary>The countries whose name starts with the text in any letter case; an empty text lists them all.</summary>
    public void SearchCountry(string text) => Flags.UpdateList(_flagInfoService.SearchByName(text ?? string.Empty).ToList());

    /// <summary>Sends the code as chosen, the player's own too; the stored account's change moves the selection.</summary>
    public Task ChangeCountryAsync(string countryCode) => _changeCountryCodeAction.ExecuteAsync(countryCode);

    public void OnPlayerCountryChanged(UserAccountInfo record)
    {
        if (_flagInfoService.GetFlagInfoByCountryCode(record.CountryCode ?? string.Empty) is { } flag)
        {
            PlayersCountryFlag.SetPropertyValue(flag);
        }
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _userAccountInfoRepository.ItemChanged += OnPlayerCountryChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _userAccountInfoRepository.ItemChanged -= OnPlayerCountryChanged;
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
}
