/*
 * Pairs a player level with its rewards; instances never reassign their values, which is why Clone
 * can return the same object.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta;

/// <summary>What reaching a player level grants.</summary>
public class PlayerLevelUpConfig : Item, IMemoryItem
{
    public PlayerLevelUpConfig()
    {
        Id = string.Empty;
        Rewards = new List<VirtualItemReference>();
    }

    public PlayerLevelUpConfig(int level, IEnumerable<VirtualItemReference> rewards)
    {
        Level = level;
        Rewards = rewards;
    }

    /// <summary>The player level reached.</summary>
    public int Level { get; }

    /// <summary>
    /// Holds the sequence passed in without copying it, so a lazy query would run again on each
    /// enumeration.
    /// </summary>
    public IEnumerable<VirtualItemReference> Rewards { get; }

    public override object Clone() => this;
}
