using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Services.Notifications;

/// <summary>Left for the ranked screens when a duel of the player has finished; at most one is stored.</summary>
public class DuelEndedNotificationData : Item, IMemoryItem
{
    public DuelEndedNotificationData()
    {
    }

    public DuelEndedNotificationData(Duel duel)
    {
        Duel = duel;
    }

    public Duel? Duel { get; }

    public override object Clone() => this;
}
