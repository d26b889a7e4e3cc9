/*
 * Tests the DrawLicense and ChangeLicensePerkSlot calls against a running backend. A test sets up
 * a player's meadow licence level and gems straight in the stored state, then draws and takes over
 * the wire, and reads the stored state back to see what was charged and what was put in the slot.
 * A take needs the id that a draw answered, so a draw of the slot comes first. Two theories cover
 * price, refusal and the repeat of untaken free draws; the last test covers which draw ids can be
 * taken.
 */
using SharedContracts.DTOs;
using SharedContracts.DTOs.Inventory;
using SharedContracts.DTOs.Perks;
using SharedContracts.Enums;
using SharedContracts.Requests;
using SharedContracts.Responses;

namespace Tidecall.LocalBackend.Tests.Functions;

/// <summary>
/// Drawing and taking perk groups for the meadow licence, whose slot 0 (the pike's) opens at level 2 and slot 2
/// (the golden carp's) needs a Pro licence at level 6. A draw of a slot holding perks costs 50 gems; one of an empty slot is free.
/// </summary>
public sealed class LicenceFunctionsTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row runs on a backend of its
    /// own. InitializeAsync sets the field before the test body; one test replaces it midway to
    /// restart the backend.
    /// </summary>
    private RunningBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await RunningBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private int Price => _backend.Host.GameData.LicenceEconomy.SpinSlotPrice;

    /// <summary>
    /// Edits the new player's stored inventory in place, because neither licence level nor gem
    /// balance is set through a call here. Both items must already be in the inventory: FindIndex
    /// would otherwise give -1 and the indexer would throw.
    /// </summary>
    private (Guid Player, string Token) Player(int level, long gems)
    {
        var (player, token) = _backend.NewPlayer();
        _backend.Host.States.Update(player, state =>
        {
            var index = state.Inventory.FindIndex(item => item is InventoryItemLicenseDto && item.ConfigId == "license_meadow");
            var licence = (InventoryItemLicenseDto)state.Inventory[index];
            // Only the level differs from the item replaced; id, owner, points, type and perk
            // slots carry over, so the licence type stays that of a new player.
            state.Inventory[index] = new InventoryItemLicenseDto(licence.Id, licence.UserId, licence.ConfigId, level, licence.Points, licence.LicenseType,
                licence.PerkSlots);
            // The exact type comparison leaves out items of a type derived from the currency item,
            // which a plain type test would accept.
            var wallet = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems");
            var held = state.Inventory[wallet];
            state.Inventory[wallet] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, gems);
            return 0;
        });
        return (player, token);
    }

    /// <summary>
    /// Reads gems and licence in one call so that both come from the same state. Single makes the
    /// test fail if either item is missing or held twice.
    /// </summary>
    private (long Gems, InventoryItemLicenseDto Licence) Stand(Guid player) => _backend.Host.States.Read(player, state => (
        state.Inventory.OfType<InventoryItemCurrencyDto>().Single(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == "currency_gems").Amount,
        state.Inventory.OfType<InventoryItemLicenseDto>().Single(item => item.ConfigId == "license_meadow")));

    private Task<DrawLicenseResponse> DrawAsync(string token, int slot = 0) =>
        _backend.AskAsync<DrawLicenseResponse>("DrawLicense", new DrawLicenseRequest(slot, "meadow"), token);

    private Task<ChangeLicensePerkSlotResponse> TakeAsync(string token, Guid slot) =>
        _backend.AskAsync<ChangeLicensePerkSlotResponse>("ChangeLicensePerkSlot", new ChangeLicensePerkSlotRequest(slot), token);

    /// <summary>
    /// Reduces a group to two numbers that compare by value, so perks from separate answers can be
    /// matched. Single also requires exactly one coins perk and one points perk among them.
    /// </summary>
    private static (float? Coins, float? Points) Factors(IEnumerable<PerkBaseDto> perks) =>
        (perks.OfType<CatchCoinsAddPerkDto>().Single().Factor, perks.OfType<CatchPointsAddPerkDto>().Single().Factor);

    public static TheoryData<string, int, long, string?, long> Draws => new()
    {
        // situation, licence level, gems held, refusal, gems charged
        { "first draw of an empty slot", 2, 0, null, 0 },
        { "second draw of that slot once the first is taken", 2, 200, null, 50 },
        { "second draw with too few gems once the first is taken", 2, 49, "InsufficientFundsException", 0 },
        { "draw of a slot the level does not open", 1, 200, "InvalidRequestException", 0 },
        { "draw of a slot that needs a Pro licence", 6, 200, "InvalidRequestException", 0 },
        { "draw of a slot the licence lacks", 2, 200, "InvalidRequestException", 0 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public async Task A_draw_is_free_for_an_empty_slot_paid_for_one_holding_perks_and_refused_where_the_licence_does_not_open_the_slot(
        string situation, int level, long gems, string? refusal, long charged)
    {
        var (player, token) = Player(level, gems);
        // The slot is picked from the wording of the row: "Pro" gives slot 2, "lacks" gives slot 9
        // and all else slot 0. Rewording a situation can therefore change what the row tests.
        int slot = situation.Contains("Pro", StringComparison.Ordinal) ? 2 : situation.Contains("lacks", StringComparison.Ordinal) ? 9 : 0;
        Guid? earlier = null;
        // Rows starting with "second" first draw for free and take the result, so that slot 0
        // holds perks and the draw under test has a price.
        if (situation.StartsWith("second", StringComparison.Ordinal))
        {
            earlier = (await DrawAsync(token)).Slot;
            await TakeAsync(token, earlier!.Value);
        }
        // Read after the preparing draw and take, so the gem comparisons below cover the tested
        // draw alone.
        var before = Stand(player);

        if (refusal != null)
        {
            // The name of the server's exception is looked for in the client error's message,
            // which is how the refusals are told apart.
            var error = await Assert.ThrowsAsync<HttpRequestException>(() => DrawAsync(token, slot));
            Assert.Contains(refusal, error.Message, StringComparison.Ordinal);
            Assert.Equal(before.Gems, Stand(player).Gems);
            // A refused draw keeps the earlier one as the latest: taking it again answers the slot as it stands.
            if (earlier is { } kept)
            {
                Assert.Single((await TakeAsync(token, kept)).LicenseDto.PerkSlots, held => held.SlotIndex == 0 && held.Perks.Count == 2);
            }
            return;
        }
        var draw = await DrawAsync(token, slot);

        Assert.Equal(before.Gems - charged, Stand(player).Gems);
        // Ties the 50 written in the rows to the price in the game data: if that price changes,
        // this fails rather than the table going stale unnoticed.
        Assert.Equal(charged, situation.StartsWith("second", StringComparison.Ordinal) ? Price : 0);
        Assert.NotNull(draw.Slot);
        // On a first draw, earlier is null and this holds trivially; on a second draw it shows
        // that a paid draw gets a new id.
        Assert.NotEqual(earlier, draw.Slot);
        var groups = draw.LicencesPerkGroups!;
        Assert.Equal([0, 1, 2], groups.Select(group => group.GroupIndex));
        var ranges = _backend.Host.GameData.LicenceDraws;
        Assert.All(groups, group =>
        {
            // The lure of slot 0 is the pike's in all three groups, and the ranges checked next
            // are those for its rarity, at index 2.
            Assert.Equal("fish_pike", group.LureDto!.VirtualItemId);
            var (coins, points) = Factors(group.PerkDtos!);
            // The pike is epic.
            Assert.InRange(coins!.Value, ranges.CoinsFactorPerRarity[2].Min, ranges.CoinsFactorPerRarity[2].Max);
            Assert.InRange(points!.Value, ranges.PointsFactorPerRarity[2].Min, ranges.PointsFactorPerRarity[2].Max);
            // The coins factor must be a whole number; the points factor is only checked against
            // its range.
            Assert.Equal(MathF.Floor(coins.Value), coins.Value);
        });
        // A draw alone must not touch the licence: the number of perks over all its slots stays as
        // it was until a take.
        Assert.Equal(before.Licence.PerkSlots.SelectMany(held => held.Perks).Count(), Stand(player).Licence.PerkSlots.SelectMany(held => held.Perks).Count());
    }

    public static TheoryData<string, int, bool> FreeDraws => new()
    {
        // the player's steps (draws of slot 0 or 1, a take of the latest draw of slot 0, the game closed and the
        // backend started again), how many draws are charged, whether the last draw of slot 0 answers its first
        { "draw0 draw0", 0, true },
        { "draw0 restart draw0 take", 0, true },
        { "draw0 draw1 draw0 take", 0, true },
        { "draw0 take draw0", 1, false },
        { "draw0 take draw0 draw0", 2, false },
    };

    [Theory]
    [MemberData(nameof(FreeDraws))]
    public async Task A_free_draw_not_taken_is_kept_and_answered_again_free_until_it_is_taken(string steps, int charged, bool sameAsFirst)
    {
        // Level 4 has to open slot 1 as well as slot 0, since one row draws both. The 500 gems
        // cover the dearest row, which pays twice.
        var (player, token) = Player(4, 500);
        DrawLicenseResponse? first = null, last = null;
        var gems = Stand(player).Gems;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "restart":
                    // The folder is read before the host stops and handed to the new backend, so
                    // an untaken draw can only come back from what was stored there. The player id
                    // stays, and the new host issues the token.
                    var folder = _backend.DataFolder;
                    await _backend.Host.DisposeAsync();
                    _backend = await RunningBackend.StartAsync(dataFolder: folder);
                    token = _backend.Host.Tokens.Issue(player, TimeSpan.FromHours(1));
                    break;
                case "take":
                    // Needs an earlier "draw0" step in the row, as last is null until then. After
                    // a restart it still holds the latest answer received.
                    var taken = await TakeAsync(token, last!.Slot!.Value);
                    Assert.Equal(Factors(last.LicencesPerkGroups![0].PerkDtos!), Factors(taken.LicenseDto.PerkSlots.Single(held => held.SlotIndex == 0).Perks));
                    break;
                default:
                    var draw = await DrawAsync(token, step == "draw1" ? 1 : 0);
                    // A draw of slot 1 is not recorded, so first and last speak of slot 0 only. In
                    // "draw0 draw1 draw0 take" this shows that a draw of another slot leaves the
                    // free one in place.
                    if (step == "draw0")
                    {
                        first ??= draw;
                        last = draw;
                    }
                    break;
            }
        }

        // For "draw0 take draw0 draw0" two draws are charged, so at a price of 50 the balance goes
        // from 500 to 400.
        Assert.Equal(gems - charged * Price, Stand(player).Gems);
        var groups = (IEnumerable<LicensePerkGroupDto> answered) => answered.Select(group => Factors(group.PerkDtos!)).ToList();
        // Equality covers both the factors of all groups and the draw id. For rows expecting
        // false, one difference is enough, so a new id passes even if the random factors happen to
        // match.
        Assert.Equal(sameAsFirst, groups(first!.LicencesPerkGroups!).SequenceEqual(groups(last!.LicencesPerkGroups!)) && first.Slot == last.Slot);
    }

    [Fact]
    public async Task Taking_a_draw_puts_its_first_group_into_the_slot_a_repeat_answers_the_same_and_only_the_latest_own_draw_is_taken()
    {
        var (player, token) = Player(2, 500);
        var (_, otherToken) = Player(2, 500);
        // Fills the slot with a free draw, so the next two draws are paid and the second
        // supersedes the first instead of repeating it.
        await TakeAsync(token, (await DrawAsync(token)).Slot!.Value);
        var first = await DrawAsync(token);
        var latest = await DrawAsync(token);
        var foreign = await DrawAsync(otherToken);

        var taken = await TakeAsync(token, latest.Slot!.Value);
        // Takes the same id twice: the repeat must succeed and leave the same perks, so a client
        // can safely send it again.
        var again = await TakeAsync(token, latest.Slot!.Value);

        var slot = Assert.Single(taken.LicenseDto.PerkSlots, held => held.SlotIndex == 0);
        Assert.Equal(Factors(latest.LicencesPerkGroups![0].PerkDtos!), Factors(slot.Perks));
        Assert.Equal(Factors(slot.Perks), Factors(Assert.Single(again.LicenseDto.PerkSlots, held => held.SlotIndex == 0).Perks));
        Assert.Equal(taken.LicenseDto.Id, Stand(player).Licence.Id);
        Assert.Equal(Factors(slot.Perks), Factors(Stand(player).Licence.PerkSlots.Single(held => held.SlotIndex == 0).Perks));
        // Three ids that must be refused: the player's own superseded draw, another player's
        // current draw and an id that was never issued.
        foreach (var refused in new[] { first.Slot!.Value, foreign.Slot!.Value, Guid.NewGuid() })
        {
            var error = await Assert.ThrowsAsync<HttpRequestException>(() => TakeAsync(token, refused));
            Assert.Contains("InvalidRequestException", error.Message, StringComparison.Ordinal);
        }
        // A slot holding perks is never drawn for free again.
        var gems = Stand(player).Gems;
        await DrawAsync(token);
        Assert.Equal(gems - Price, Stand(player).Gems);
        Assert.Equal(LicenseType.Basic, taken.LicenseDto.LicenseType);
    }
}
