using Kavel.Repository.Client;

namespace TidecallClient.Data.Meta.Perks;

/// <summary>The configuration shared by every perk that names it; never changed after construction.</summary>
public class PerkConfig : Item, IMemoryItem
{
    public PerkConfig()
    {
        Id = string.Empty;
    }

    public PerkConfig(string id)
    {
        Id = id;
    }

    public override object Clone() => this;
}
