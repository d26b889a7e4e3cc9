/*
 * Describes a fish species as read-only configuration on top of the base id.
 */
using SharedContracts.Enums;

namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A fish species with its rarity, unlock level and size ranges.</summary>
public class VirtualItemFishDto : VirtualItemBaseDto
{
    /// <summary>
    /// The four floats run minimum then maximum, weight before length; a swapped pair compiles and
    /// is stored as given, since minimum and maximum are not compared.
    /// </summary>
    public VirtualItemFishDto(string id, FishRarity rarity, int unlocksAtLicenseLvl, float minWeight, float maxWeight, float minLength, float maxLength)
        : base(id)
    {
        Rarity = rarity;
        UnlocksAtLicenseLvl = unlocksAtLicenseLvl;
        MinWeight = minWeight;
        MaxWeight = maxWeight;
        MinLength = minLength;
        MaxLength = maxLength;
    }

    public FishRarity Rarity { get; }

    public int UnlocksAtLicenseLvl { get; }

    public float MinWeight { get; }

    public float MaxWeight { get; }

    public float MinLength { get; }

    public float MaxLength { get; }
}
