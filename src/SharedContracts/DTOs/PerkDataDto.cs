/*
 * Pairs a perk's target with its effect values, looked up by string key; either part may be null,
 * and so may a single value.
 */
namespace SharedContracts.DTOs;

/// <summary>A perk's target and effect.</summary>
public class PerkDataDto
{
    public PerkDataDto(FishTargetDto? targetDto, IReadOnlyDictionary<string, object?>? effect)
    {
        TargetDto = targetDto;
        Effect = effect;
    }

    public FishTargetDto? TargetDto { get; }

    public IReadOnlyDictionary<string, object?>? Effect { get; }
}
