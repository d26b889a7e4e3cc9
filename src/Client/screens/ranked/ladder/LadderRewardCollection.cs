using BackendAPI.Domain.Logging;
using SharedContracts.Exceptions;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>
/// The play tab's collect: the input blocked while the backend is asked, a time-out blinking the no-connection
/// symbol, and a reward the backend reports collected already reloading the player's data, so the ladder shows
/// the backend's state instead of a button that can never succeed. The reward screen opens from the stored rewards.
/// </summary>
internal sealed class LadderRewardCollection(Func<List<string>, Task> collect, Func<Task> reloadPlayerData, ILogger logger, Action<bool> block,
    Action<float> blinkNoConnection)
{
    public const float NoConnectionSeconds = 2.2f;

    public async Task CollectAsync(List<string> rewardIds)
    {
        block(true);
        try
        {
            await collect(rewardIds);
        }
        catch (TimeoutException timeout)
        {
            logger.LogHandledException(timeout);
            blinkNoConnection(NoConnectionSeconds);
        }
        catch (LeagueRewardAlreadyCollectedException collected)
        {
            logger.LogHandledException(collected);
            await ReloadAsync();
        }
        catch (Exception failure)
        {
            logger.LogUnhandledException(failure);
        }
        finally
        {
            block(false);
        }
    }

    private async Task ReloadAsync()
    {
        try
        {
            await reloadPlayerData();
        }
        catch (Exception failure)
        {
            logger.LogUnhandledException(failure);
        }
    }
}
