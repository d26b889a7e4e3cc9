using Kavel.Repository.Client;
using TidecallClient.Data.Meta.Perks;

namespace TidecallClient.Data.Common.Perks;

/// <summary>Adds coins to a catch; <see cref="Factor"/> is this perk's own amount.</summary>
public class CatchCoinsAddPerk(IRepository<PerkConfig> configRepository, string perkConfigId, float? factor)
    : FactorBasedPerkBase(configRepository, perkConfigId)
{
    public float? Factor { get; } = factor;
}

/// <summary>Multiplies the coins of a catch; <see cref="Factor"/> is this perk's own multiplier.</summary>
public class CatchCoinsMulPerk(IRepository<PerkConfig> configRepository, string perkConfigId, float? factor)
    : FactorBasedPerkBase(configRepository, perkConfigId)
{
    public float? Factor { get; } = factor;
}

/// <summary>Adds points to a catch; <see cref="Factor"/> is this perk's own amount.</summary>
public class CatchPointsAddPerk(IRepository<PerkConfig> configRepository, string perkConfigId, float? factor)
    : FactorBasedPerkBase(configRepository, perkConfigId)
{
    public float? Factor { get; } = factor;
}

/// <summary>Multiplies the points of a catch; <see cref="Factor"/> is this perk's own multiplier.</summary>
public class CatchPointsMulPerk(IRepository<PerkConfig> configRepository, string perkConfigId, float? factor)
    : FactorBasedPerkBase(configRepository, perkConfigId)
{
    public float? Factor { get; } = factor;
}

/// <summary>Raises the level of the caught fish.</summary>
public class CatchFishLevelPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : FactorBasedPerkBase(configRepository, perkConfigId);

/// <summary>Raises the length of the catch.</summary>
public class CatchLengthPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : FactorBasedPerkBase(configRepository, perkConfigId);

/// <summary>Shifts the chances of the rarities a cast can bring.</summary>
public class CatchFishRarityChanceGainPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : PerkBase(configRepository, perkConfigId)
{
    /// <summary>The configuration as a rarity-chance one; an invalid-cast error when it is of another kind.</summary>
    public new FishRarityChanceGainPerkConfig? Config => (FishRarityChanceGainPerkConfig?)base.Config;
}
