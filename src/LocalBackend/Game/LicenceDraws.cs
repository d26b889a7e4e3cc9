using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The perk groups of licence slots: a draw offers three groups for one slot that the player's licence opens,
/// and taking the draw puts the first group's perks into the slot. A draw of a slot that holds no perks is free,
/// as the draw screen announces it; the free draw is kept until it is taken, so drawing that slot again answers
/// the same groups, still free, rather than rolling anew. A draw of a slot holding perks costs the licence
/// economy's spin price in gems.
/// </summary>
public sealed class LicenceDraws(GameDataStore data)
{
    /// <summary>
    /// Draws for slot <paramref name="slotIndex"/> of the player's licence of <paramref name="regionId"/>, charges
    /// the draw when it is not free (an untaken free draw of the slot is answered again) and keeps it as the
    /// player's latest draw. A region without a licence of the
    /// player, a slot the licence's configuration lacks, or one its type or level does not open is an
    /// <see cref="InvalidRequestException"/>; too few gems an <see cref="InsufficientFundsException"/>. Neither
    /// changes anything.
    /// </summary>
    public LicenceDraw Draw(PlayerState state, string? regionId, int slotIndex, Random random, out List<LicensePerkGroupDto> groups)
    {
        var config = data.VirtualItems.OfType<VirtualItemLicenseDto>().FirstOrDefault(item => item.RegionId == regionId)
                     ?? throw new InvalidRequestException();
        var licence = state.Inventory.OfType<InventoryItemLicenseDto>().FirstOrDefault(item => item.ConfigId == config.Id)
                      ?? throw new InvalidRequestException();
        var slot = config.PerkSlots.FirstOrDefault(candidate => candidate.SlotIndex == slotIndex) ?? throw new InvalidRequestException();
        if (licence.LicenseType < slot.RequiredLicenseType || licence.Level < slot.RequiredLicenseLevel)
        {
            throw new InvalidRequestException();
        }
        var fish = data.VirtualItems.OfType<VirtualItemFishDto>().FirstOrDefault(item => item.Id == slot.FishConfigId)
                   ?? throw new InvalidRequestException();

        var held = licence.PerkSlots.FirstOrDefault(candidate => candidate.SlotIndex == slotIndex);
        var free = held is not { Perks.Count: > 0 };
        if (free && state.UntakenFreeLicenceDraws.FirstOrDefault(kept => kept.ConfigId == config.Id && kept.SlotIndex == slotIndex) is { Groups: { } keptGroups } kept)
        {
            groups = keptGroups;
            state.LastLicenceDraw = kept;
            return kept;
        }
        if (!free)
        {
            Wallet.Charge(state, data.LicenceDraws.GemsItemId, data.LicenceEconomy.SpinSlotPrice);
        }

        var rules = data.LicenceDraws;
        var rarity = (int)fish.Rarity;
        groups = Enumerable.Range(0, LicenceDrawRules.GroupsPerDraw).Select(index => new LicensePerkGroupDto(index, true, true,
            new VirtualItemReferenceDto(1, fish.Id),
            [
                new CatchCoinsAddPerkDto(rules.CoinsPerkConfigId, Roll(rules.CoinsFactorPerRarity[rarity], random)),
                new CatchPointsAddPerkDto(rules.PointsPerkConfigId, Roll(rules.PointsFactorPerRarity[rarity], random)),
            ])).ToList();
        var draw = new LicenceDraw(Guid.NewGuid(), config.Id, slotIndex, groups[0].PerkDtos!, groups);
        state.LastLicenceDraw = draw;
        if (free)
        {
            state.UntakenFreeLicenceDraws.Add(draw);
        }
        return draw;
    }

    /// <summary>
    /// Takes the player's latest draw, named by <paramref name="slot"/>: its first group's perks go into the slot,
    /// and the licence is answered. Taking it again answers the licence as it stands. A slot id that is not the
    /// player's latest draw is an <see cref="InvalidRequestException"/>.
    /// </summary>
    public InventoryItemLicenseDto Take(PlayerState state, Guid slot)
    {
        if (state.LastLicenceDraw is not { } draw || draw.Slot != slot)
        {
            throw new InvalidRequestException();
        }
        var index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == draw.ConfigId);
        if (index < 0)
        {
            throw new InvalidRequestException();
        }
        var licence = (InventoryItemLicenseDto)state.Inventory[index];
        var slots = licence.PerkSlots.Where(candidate => candidate.SlotIndex != draw.SlotIndex).ToList();
        slots.Add(new InventoryItemLicenseDto.PerkSlot(draw.SlotIndex, [.. draw.Perks]));
        var changed = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, licence.Level, licence.Points, licence.LicenseType,
            slots.OrderBy(candidate => candidate.SlotIndex).ToList());
        state.Inventory[index] = changed;
        // The slot holds perks now: its next draw is paid.
        state.UntakenFreeLicenceDraws.RemoveAll(kept => kept.ConfigId == draw.ConfigId && kept.SlotIndex == draw.SlotIndex);
        return changed;
    }

    private static float Roll(MinMaxDto range, Random random) => random.Next(range.Min, range.Max + 1);
}
