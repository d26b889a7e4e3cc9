using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime.Notifications;

/// <summary>
/// Left for the ranked-mode screens when the player's duel has ended; creating it is the signal, and the ranked
/// fishing states watch for it. A clone is the same instance.
/// </summary>
public class DuelEndedNotificationData : Item, IMemoryItem
{
    public DuelEndedNotificationData()
    {
    }

    public DuelEndedNotificationData(Duel duel)
    {
        Duel = duel;
    }

    /// <summary>The finished duel as the duel store held it.</summary>
    public Duel? Duel { get; }

    public override object Clone() => this;
}
