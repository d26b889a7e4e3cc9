using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres;
using BackendAPI.Services_Abstraction.CloudMessage;
using InGameMessages;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using SharedContracts.Messaging;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// A ranked duel's fishing: the duel in progress, the end of the intro, the end of an attempt in game mode
/// Ranked, and the re-reading of the duel whenever the backend announces a change of the player's duel, with
/// the no-connection symbol while those re-reads time out.
/// </summary>
public class DuelGameplayViewModel : GameplayViewModel
{
    private readonly IRepository<Duel> duelRepository;
    private readonly ClearDuelEndNotificationAction clearDuelEndNotificationAction;
    private readonly GetActiveDuelAction getActiveDuelAction;
    private readonly ILogger logger;
    private readonly ICloudMessageService cloudMessageService;
    private ICloudMessageSubscription? duelStateUpdatedConfirmation;
    private Duel? activeDuel;
    private bool showNoWifySymbol;

    public DuelGameplayViewModel(IRepositoryFactory repositoryFactory, ICloudMessageService cloudMessageService, ILogger logger,
        ILocalizationManager localizationManager, ClearDuelEndNotificationAction clearDuelEndNotificationAction, GetActiveDuelAction getActiveDuelAction,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, CastAction castAction,
        UpdateLastPlayedGameModeDataAction updateLastPlayedGameModeDataAction, EndFishingAction endFishingAction)
        : base(repositoryFactory, localizationManager, updateUiToSceneAnimationDataAction, castAction, updateLastPlayedGameModeDataAction, endFishingAction)
    {
        this.logger = logger;
        duelRepository = repositoryFactory.RepositoryOf<Duel>();
        this.clearDuelEndNotificationAction = clearDuelEndNotificationAction;
        this.getActiveDuelAction = getActiveDuelAction;
        this.cloudMessageService = cloudMessageService;
    }

    /// <summary>The duel in progress, or none.</summary>
    public Bindable<Duel?> ActiveDuel { get; } = new();

    /// <summary>The intro has played; only true is published, once per intro.</summary>
    public Bindable<bool> DuelIntroFinished { get; } = new();

    /// <summary>Reads the duel in progress (two in progress fail), then the stored fishing state.</summary>
    public override async Task UpdateDataAsync()
    {
        var inProgress = await duelRepository.GetAsync(duel => duel.CurrentState == Duel.State.InProgress);
        SetActiveDuel(inProgress.SingleOrDefault());
        await base.UpdateDataAsync();
    }

    public override void SubscribeToDataChanges()
    {
        base.SubscribeToDataChanges();
        duelRepository.ItemChanged += OnActiveDuelChanged;
        duelRepository.ItemRemoved += OnActiveDuelRemoved;
        duelStateUpdatedConfirmation = cloudMessageService.Subscribe<CloudMessageUserDuelStateUpdated>(HubChannelNames.HubChannelUserDuelStateUpdated,
            message => OnDuelStateUpdatedMessageReceived(message).Forget(Logger, "DuelGameplayViewModel.OnDuelStateUpdatedMessageReceived"));
    }

    public override void UnsubscribeFromDataChanges()
    {
        base.UnsubscribeFromDataChanges();
        duelRepository.ItemChanged -= OnActiveDuelChanged;
        duelRepository.ItemRemoved -= OnActiveDuelRemoved;
        duelStateUpdatedConfirmation?.Unsubscribe();
        duelStateUpdatedConfirmation = null;
    }

    public override void RegisterMessageListeners()
    {
        base.RegisterMessageListeners();
        MessageManager.Instance.RegisterListener(OnDuelIntroEndedMessageReceived, UIMessageNames.DuelIntroAnimationEnded, 0);
    }

    public override void UnregisterMessageListeners()
    {
        base.UnregisterMessageListeners();
        MessageManager.Instance.UnregisterListener(OnDuelIntroEndedMessageReceived, UIMessageNames.DuelIntroAnimationEnded);
    }

    /// <summary>Ends the attempt in game mode Ranked; a duel keeps no result, so collecting shows no level-up.</summary>
    public override async Task EndFishingAsync(bool fishOnHook)
    {
        if (string.IsNullOrEmpty(_locationId))
        {
            throw new InvalidOperationException("Location ID must be set before ending fishing.");
        }
        await EndFishingAction.ExecuteAsync(fishOnHook, GameMode.Ranked, _locationId);
    }

    public void SetActiveDuel(Duel? duel)
    {
        activeDuel = duel;
        ActiveDuel.SetPropertyValue(duel);
    }

    public void OnActiveDuelChanged(Duel duel)
    {
        ActiveDuel.SetPropertyValue(duel);
        activeDuel = duel;
    }

    public void OnActiveDuelRemoved(Duel duel)
    {
        ActiveDuel.SetPropertyValue(null);
        activeDuel = null;
    }

    /// <summary>Publishes the no-connection flag only when it changes.</summary>
    public void SetShowNoWifiSymbol(bool show)
    {
        if (show == showNoWifySymbol)
        {
            return;
        }
        showNoWifySymbol = show;
        ShowNoWifiSymbol.SetPropertyValue(show);
    }

    public void OnDuelIntroEndedMessageReceived() => DuelIntroFinished.SetPropertyValue(true);

    /// <summary>The backend announces a change of the player's duel: it is read again. Its content is not read.</summary>
    public async Task OnDuelStateUpdatedMessageReceived<T>(T message)
    {
        try
        {
            await getActiveDuelAction.ExecuteAsync();
            SetShowNoWifiSymbol(false);
        }
        catch (TimeoutException error)
        {
            logger.LogHandledException(error);
            SetShowNoWifiSymbol(true);
        }
        catch (Exception error)
        {
            logger.LogUnhandledException(error);
        }
    }

    public Task ClearDuelEndNotificationAsync() => clearDuelEndNotificationAction.ExecuteAsync();
}
