using Gameplay.Domain.Model;
using Tidecall.Client.Services.Analytics;

namespace Fishing.States;

/// <summary>What the end-of-attempt states report to analytics; a failure to build or send an event never stops the attempt.</summary>
internal static class FishingEvents
{
    public static void Send(FishingStateMachine machine, Func<IReadOnlyDictionary<string, string>, AnalyticEvent> build)
    {
        try
        {
            var analytics = machine.AnalyticService;
            analytics.SendEvent(build(analytics.AnalyticsDataService.GetEquippedPowerUps()), true);
        }
        catch (Exception exception)
        {
            machine.Logger.LogUnhandledException(exception);
        }
    }

    public static string GameModeName(FishingStateMachine machine) =>
        machine.RepositoryFactory.RepositoryOf<PlayModeInfoData>().GetSingle(_ => true).GameMode.ToString();
}
