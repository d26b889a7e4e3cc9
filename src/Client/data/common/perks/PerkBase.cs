using Kavel.Repository.Client;
using TidecallClient.Data.Meta.Perks;

namespace TidecallClient.Data.Common.Perks;

/// <summary>
/// A modifier of catches or of gameplay, carried by licences, power-ups, season-pass products and catches.
/// Its configuration is looked up when it is read, so an unknown id fails only then, with the repository's
/// not-found error.
/// </summary>
public abstract class PerkBase
{
    private readonly IRepository<PerkConfig> _configRepository;

    protected PerkBase(IRepository<PerkConfig> configRepository, string perkConfigId)
    {
        _configRepository = configRepository;
        PerkConfigId = perkConfigId;
    }

    public string PerkConfigId { get; }

    /// <summary>The configuration with <see cref="PerkConfigId"/>.</summary>
    public PerkConfig Config => _configRepository.Get(PerkConfigId);
}

/// <summary>A perk whose configuration is a <see cref="FactorBasedPerkConfig"/>.</summary>
public abstract class FactorBasedPerkBase : PerkBase
{
    protected FactorBasedPerkBase(IRepository<PerkConfig> configRepository, string perkConfigId)
        : base(configRepository, perkConfigId)
    {
    }

    /// <summary>The configuration as a factor-based one; an invalid-cast error when it is of another kind.</summary>
    public FactorBasedPerkConfig? FactorBasedConfig => (FactorBasedPerkConfig?)Config;
}
