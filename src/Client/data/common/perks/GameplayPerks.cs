using Kavel.Repository.Client;
using TidecallClient.Data.Meta.Perks;

namespace TidecallClient.Data.Common.Perks;

/// <summary>Lengthens the time the player has to reel in a fish.</summary>
public class GameplayReelingPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : FactorBasedPerkBase(configRepository, perkConfigId);

/// <summary>Speeds up and raises the combo bar.</summary>
public class GameplayComboBarPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : FactorBasedPerkBase(configRepository, perkConfigId);

/// <summary>Raises the weight of the catch.</summary>
public class CatchWeightPerk(IRepository<PerkConfig> configRepository, string perkConfigId)
    : FactorBasedPerkBase(configRepository, perkConfigId);
