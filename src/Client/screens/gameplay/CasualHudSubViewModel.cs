using InGameMessages;
using InGameMessages.Messages;
using Kavel.Repository.Client;
using Player;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The heads-up display's view model: the player's unit choice and the end of reeling relayed from the bus.</summary>
public class CasualHudSubViewModel : SubViewModel
{
    private readonly IRepository<MetricSettings> _metricSettingsRepository;

    public CasualHudSubViewModel(IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _metricSettingsRepository = repositoryFactory.RepositoryOf<MetricSettings>();
    }

    public Bindable<ReelingEndedMessage> ReelingEnded { get; } = new();

    public Bindable<bool> UseImperialSystem { get; } = new();

    /// <summary>Publishes the unit choice of the single settings record; none or several fail the refresh.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        var settings = (await _metricSettingsRepository.GetAsync(_ => true)).Single();
        UseImperialSystem.SetPropertyValue(settings.UseImperialSystem);
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        RegisterMessageListeners();
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        UnregisterMessageListeners();
    }

    public void RegisterMessageListeners() => MessageManager.Instance.RegisterListener<ReelingEndedMessage>(OnReelingEndedMessageReceived, 0);

    public void UnregisterMessageListeners() => MessageManager.Instance.UnregisterListener<ReelingEndedMessage>(OnReelingEndedMessageReceived);

    /// <summary>Inactive when the screen opens: the screen shows the display in the reeling state.</summary>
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

    private void OnReelingEndedMessageReceived(ReelingEndedMessage message) => ReelingEnded.SetPropertyValue(message);
}
