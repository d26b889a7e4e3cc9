/*
 * Publishes the signed-in player's display name and country flag, and passes renames to the
 * backend action. UpdateDataAsync loads the account once; after SubscribeToDataChanges, each
 * changed account record goes through the same UpdateFlagData method. A rename does not set the
 * name here: it arrives with the changed record. StoredDisplayName keeps the last name read, so a
 * failed rename can be undone on screen.
 */
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Runtime;
using TidecallClient.Services;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The public face of the account: the display name and the country's flag, following the stored account.</summary>
public class PlayerCardAccountInfoSubViewModel : SubViewModel
{
    private readonly IUserService _userService;
    private readonly IRepository<UserAccountInfo> _userAccountInfoRepository;
    private readonly ChangeDisplayNameAction _changeDisplayNameAction;
    private readonly IFlagInfoService _flagInfoService;

    public PlayerCardAccountInfoSubViewModel(IUserService userService, IRepositoryFactory repositoryFactory, ChangeDisplayNameAction changeDisplayNameAction,
        IFlagInfoService flagInfoService)
    {
        _userService = userService;
        _userAccountInfoRepository = repositoryFactory.RepositoryOf<UserAccountInfo>();
        _changeDisplayNameAction = changeDisplayNameAction;
        _flagInfoService = flagInfoService;
    }

    public Bindable<string> DisplayName { get; } = new();

    public Bindable<FlagInfo> PlayersCountryFlag { get; } = new();

    /// <summary>The name as it is stored now; empty before the first load.</summary>
    public string StoredDisplayName { get; private set; } = string.Empty;

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var userId = _userService.CurrentUser?.UserId;
        // Single throws when no account, or more than one, matches the user id, so the account has
        // to be stored before this runs.
        var record = (await _userAccountInfoRepository.GetAsync(account => string.Equals(account.UserId, userId, StringComparison.Ordinal))).Single();
        UpdateFlagData(record);
        DisplayName.SetPropertyValue(record.DisplayName ?? string.Empty);
    }

    /// <summary>Publishes the record's name and the flag of its country (the "Unknown" flag for a code without one).</summary>
    public void UpdateFlagData(UserAccountInfo record)
    {
        // Set before the bindable, so a listener of DisplayName that reads the stored name finds
        // the same value. A null name becomes empty.
        StoredDisplayName = record.DisplayName ?? string.Empty;
        DisplayName.SetPropertyValue(StoredDisplayName);
        // A null country code is looked up as an empty string. If the service returns no flag, the
        // one published before stays.
        if (_flagInfoService.GetFlagInfoByCountryCode(record.CountryCode ?? string.Empty) is { } flag)
        {
            PlayersCountryFlag.SetPropertyValue(flag);
        }
    }

    /// <summary>
    /// A named method rather than a lambda, so that unsubscribing removes the very handler that was
    /// added.
    /// </summary>
    public void OnAccountInfoChanged(UserAccountInfo record) => UpdateFlagData(record);

    /// <summary>Renames the player; the stored account's change then reaches <see cref="DisplayName"/>.</summary>
    public Task ChangeNameAsync(string name) => _changeDisplayNameAction.ExecuteAsync(name);

    /// <summary>
    /// Pair each call with UnsubscribeFromDataChanges: a second subscription would handle every
    /// change twice, and a remaining one lets the repository keep this object alive.
    /// </summary>
    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        _userAccountInfoRepository.ItemChanged += OnAccountInfoChanged;
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        _userAccountInfoRepository.ItemChanged -= OnAccountInfoChanged;
    }

    /// <summary>
    /// The status is a constant true, so the four listener hooks below have nothing to follow and
    /// stay empty.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(true);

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
