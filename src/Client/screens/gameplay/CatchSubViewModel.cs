using BackendAPI.Services_Abstraction;
using InGameMessages;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The catch panel's data: the signed-in player's current catch and the unit choice, read fresh at every show.
/// The panel is never active by itself; its screen shows it when the landed fish reaches the camera.
/// </summary>
public class CatchSubViewModel : SubViewModel
{
    private readonly IRepository<CurrentCatch> _currentCatchRepository;
    private readonly IRepository<MetricSettings> _metricSettingsRepository;
    private readonly IUserService _userService;

    public CatchSubViewModel(IRepositoryFactory repositoryFactory, IUserService userService)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _currentCatchRepository = repositoryFactory.RepositoryOf<CurrentCatch>();
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
        _userService = userService;
    }

    /// <summary>The player's current catch, or none.</summary>
    public Bindable<CurrentCatch?> CurrentCatch { get; } = new();

    public Bindable<bool> UseImperialSystem { get; } = new();

    /// <summary>Publishes the unit choice first, so the catch's sizes are written in the current unit.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var userId = _userService.CurrentUser?.UserId;
        var metric = (await _metricSettingsRepository.GetAsync(_ => true)).Single();
        SetUserIperialSystem(metric.UseImperialSystem);
        var current = (await _currentCatchRepository.GetAsync(record => string.Equals(record.UserId, userId, StringComparison.Ordinal))).SingleOrDefault();
        SetCurrentCatchData(current);
    }

    /// <summary>The collect ran into an action that had not run yet: the scene's catch state resets and goes back to idle.</summary>
    public void HandleCollectActionInvalidState() => MessageManager.Instance.BroadcastMessage(GameplayMessages.InvalidActionState);

    public void SetUserIperialSystem(bool useImperialSystem) => UseImperialSystem.SetPropertyValue(useImperialSystem);

    public void SetCurrentCatchData(CurrentCatch? currentCatch) => CurrentCatch.SetPropertyValue(currentCatch);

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
