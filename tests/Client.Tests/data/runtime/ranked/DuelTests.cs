/*
 * Checks that a duel agrees with its wire contract and finds player entries by the right key.
 * Duels come from one factory that varies only the state. The state theory converts each wire
 * value by number and compares names, and the lookup fact reads the dictionaries by plain player
 * id.
 */
using SharedContracts.DTOs;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Data.Runtime.Ranked;

public class DuelTests
{
    /// <summary>
    /// Player 42 is stored under "user_42" and 43 under the bare "43" to tell the two key forms
    /// apart. CatchTop is keyed without the prefix.
    /// </summary>
    private static Duel DuelWith(Duel.State state) => new(
        "duel_1", "42", null, 1200f, state, null, true, false, DateTime.UnixEpoch, null, null, null,
        new Dictionary<string, IReadOnlyCollection<Duel.CatchTopInfoData>>
        {
            ["42"] = new[] { new Duel.CatchTopInfoData("catch_1", "fish_pike", 120, FishRarity.Epic) },
        },
        "lake",
        new Dictionary<string, Duel.DuelDisplayInfoData> { ["user_42"] = new("Ana", "PT"), ["43"] = new("Bo", "SE") },
        new Dictionary<string, Duel.DuelTotalRewardInfoData> { ["user_42"] = new(300, 4) });

    public static TheoryData<DuelDto.State> WireStates()
    {
        var states = new TheoryData<DuelDto.State>();
        // Rows come from the enum itself, so a state added to the wire contract is tested without
        // editing this list.
        foreach (var state in Enum.GetValues<DuelDto.State>())
        {
            states.Add(state);
        }
        return states;
    }

    [Theory]
    [MemberData(nameof(WireStates))]
    public void Every_state_the_wire_allows_is_a_duel_state_of_the_same_number_and_name(DuelDto.State wire)
    {
        var state = (Duel.State)(int)wire;

        // A cast from int to an enum succeeds for undefined numbers too, hence this explicit
        // check.
        Assert.True(Enum.IsDefined(state));
        Assert.Equal(wire.ToString(), state.ToString());
        Assert.Equal(state, DuelWith(state).CurrentState);
    }

    [Fact]
    public void Player_entries_are_found_under_the_user_prefix_only()
    {
        var duel = DuelWith(Duel.State.InProgress);

        Assert.Equal(("Ana", "PT"), (duel.GetDisplayInfoData("42").DisplayName, duel.GetDisplayInfoData("42").CountryCode));
        Assert.Equal((300, 4), (duel.GetDuelTotalRewardInfoData("42").Coins, duel.GetDuelTotalRewardInfoData("42").SeasonPassTokens));
        // An entry with the bare key "43" exists, so this throws only because the lookup insists
        // on the prefix.
        Assert.Throws<KeyNotFoundException>(() => duel.GetDisplayInfoData("43"));
        Assert.Throws<KeyNotFoundException>(() => duel.GetDuelTotalRewardInfoData("43"));
        Assert.Equal(120, Assert.Single(duel.CatchTop["42"]).Points);
    }
}
