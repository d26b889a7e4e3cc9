/*
 * Carries a fish selector as four nullable strings and a rarity number, fixed at construction. The
 * constructor copies its arguments unchecked, so a reader must allow for null in each of the
 * strings.
 */
namespace SharedContracts.DTOs;

/// <summary>The fish a perk applies to.</summary>
public class FishTargetDto
{
    public FishTargetDto(
        string? targetName,
        string? targetNameLocalizationKey,
        string? itemType,
        string? itemSubType,
        int rarity)
    {
        TargetName = targetName;
        TargetNameLocalizationKey = targetNameLocalizationKey;
        ItemType = itemType;
        ItemSubType = itemSubType;
        Rarity = rarity;
    }

    public string? TargetName { get; }

    public string? TargetNameLocalizationKey { get; }

    public string? ItemType { get; }

    public string? ItemSubType { get; }

    public int Rarity { get; }
}
