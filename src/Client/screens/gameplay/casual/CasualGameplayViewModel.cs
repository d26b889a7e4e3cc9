using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace UI.MVVM.Gameplay.View;

/// <summary>
/// Casual fishing: the shared fishing-screen state, the end of an attempt in game mode Casual, and the checkpoint
/// that brings the player back to this location when the game was closed during play.
/// </summary>
public class CasualGameplayViewModel : GameplayViewModel
{
    private readonly UpdateOrCreateCheckpointDataAction _updateOrCreateCasualCheckpointDataAction;
    private readonly ClearCheckpointDataAction _clearCheckpointDataAction;
    private readonly LoadAllUserDataAction _loadAllUserDataAction;

    public CasualGameplayViewModel(IRepositoryFactory repositoryFactory, ILocalizationManager localizationManager,
        ClearCheckpointDataAction clearCheckpointDataAction, UpdateOrCreateCheckpointDataAction updateOrCreateCheckpointDataAction,
        UpdateUiToSceneAnimationDataAction updateUiToSceneAnimationDataAction, CastAction castAction,
        UpdateLastPlayedGameModeDataAction updateLastPlayedGameModeDataAction, EndFishingAction endFishingAction,
        LoadAllUserDataAction loadAllUserDataAction)
        : base(repositoryFactory, localizationManager, updateUiToSceneAnimationDataAction, castAction, updateLastPlayedGameModeDataAction,
            endFishingAction)
    {
        _clearCheckpointDataAction = clearCheckpointDataAction;
        _updateOrCreateCasualCheckpointDataAction = updateOrCreateCheckpointDataAction;
        _loadAllUserDataAction = loadAllUserDataAction;
    }

    /// <summary>The stored fishing state first, then the checkpoint of this location.</summary>
    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        await SetCasualModeCheckpointData();
    }

    public override async Task EndFishingAsync(bool fishOnHook)
    {
        if (string.IsNullOrEmpty(_locationId))
        {
            throw new InvalidOperationException("Location ID must be set before ending fishing.");
        }
        _endFishingResult = await EndFishingAction.ExecuteAsync(fishOnHook, GameMode.Casual, _locationId);
    }

    public Task SetCasualModeCheckpointData() => _updateOrCreateCasualCheckpointDataAction.ExecuteAsync();

    public Task ClearCheckpointData() => _clearCheckpointDataAction.ExecuteAsync();

    /// <summary>After an end of fishing the backend never confirmed: the whole player state is read again and the screens refreshed.</summary>
    public Task ReloadAllUserDataAsync() => _loadAllUserDataAction.ExecuteAsync(true);
}
