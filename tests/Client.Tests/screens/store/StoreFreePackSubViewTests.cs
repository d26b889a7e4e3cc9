/*
 * Checks when the store's free pack can be claimed, how it counts down, and how it behaves during
 * and after a claim. The constructor builds the section and wires a claim callback that notes the
 * claim and passes it to the fixture's runner, which a test can hold open with HoldNext. Show
 * stores a record with an unlock time before showing the section, and the server clock decides the
 * rest.
 */
using Tidecall.Client.Screens.Store;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Screens.Store;

public sealed class StoreFreePackSubViewTests : IDisposable
{
    private const long Now = StoreFixture.ServerClock.Start;
    private readonly StoreFixture _store = new();
    private readonly StoreFreePackSubView _pack;
    private readonly List<string> _claims = [];

    public StoreFreePackSubViewTests()
    {
        // The record's reference looks this item up, so it must exist before a record is shown.
        _store.Item("lurepack_basic");
        _pack = _store.Add(new FreePackSectionLayout());
        _pack.SetPurchaseInitializedCallback((product, type) =>
        {
            _claims.Add($"{product.Id} {type} {product.VirtualItemReference?.VirtualItemId}");
            return _store.Runner.ProcessFreePackAsync(product);
        });
    }

    public void Dispose() => _store.Dispose();

    private void Show(long unlockTimestamp)
    {
        StoreFixture.Store(_store.Repositories.RepositoryOf<UserShopFreePack>(), Record(unlockTimestamp));
        _store.Run(_pack.Show);
        // Leaves the section a few frames to load the record and update its controls.
        _store.Step(3);
    }

    private UserShopFreePack Record(long unlockTimestamp) =>
        new("player", "pack", 0, unlockTimestamp, new VirtualItemReference(_store.Items, 1, "lurepack_basic"));

    private bool Claimable => _pack._claimButton!.Interactable;

    private bool TimerShown => _pack._timerLabel!.GameObject.ActiveSelf;

    /// <summary>
    /// The comparison is strict, in milliseconds: one before the clock is claimable, 90 seconds
    /// ahead counts down, and exactly on it is neither, with no time left to count.
    /// </summary>
    [Theory]
    [InlineData(-1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(90_000, false, true)]
    public void The_pack_is_claimable_only_once_its_unlock_time_lies_before_the_server_clock(long unlockAfter, bool claimable, bool timer)
    {
        Show(Now + unlockAfter);

        Assert.Equal((claimable, timer, timer), (Claimable, TimerShown, _pack.IsCountingDown));
        Assert.Equal(claimable ? "Open" : string.Empty, _pack._statusLabel!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        Assert.Equal(claimable ? null : _pack._lockedMaterial, _pack._packIcon!.Material);
        Assert.Equal(claimable ? _pack._bonusStatusSizeUnlocked : _pack._bonusStatusSizeLocked, _pack._statusLabel.FontSize);
    }

    [Fact]
    public void The_first_server_tick_past_the_unlock_time_turns_the_pack_claimable()
    {
        Show(Now + 90_000);

        _store.Clock.Tick(89_000);
        Assert.False(Claimable);
        // Lands exactly on the unlock time, 89 + 1 = 90 seconds, where the pack is still locked.
        // The next tick goes one second past it.
        _store.Clock.Tick(1_000);
        Assert.False(Claimable);
        _store.Clock.Tick(1_000);
        _store.Step(2);

        Assert.True(Claimable);
        Assert.False(TimerShown);
        Assert.False(_pack.IsCountingDown);
    }

    [Fact]
    public void A_claim_sends_the_temporary_product_and_keeps_the_button_unclickable_until_the_claim_has_ended_then_the_new_record_locks_it()
    {
        Show(Now - 1);
        _store.Runner.HoldNext();

        _store.Run(() => _pack._claimButton!.Raise(ButtonBehaviourType.PointerClick));
        // The first claim is still held by the runner, so this second click must add no entry.
        _store.Run(() => _pack._claimButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(["temp FreePack lurepack_basic"], _claims);
        Assert.False(Claimable);
        var packs = _store.Repositories.RepositoryOf<UserShopFreePack>();
        // The new record, four hours ahead, arrives before the claim is released, so the pack is
        // already locked when the claim ends.
        _store.Run(() => _ = packs.UpdateAsync(Record(Now + 4 * 3_600_000)));
        _store.Runner.Pending.SetResult();
        _store.Until(() => _pack.Claim is { IsCompleted: true });
        _store.Step(2);

        Assert.False(Claimable);
        Assert.True(TimerShown);
        Assert.True(_pack.IsCountingDown);
    }

    [Fact]
    public void A_pack_still_claimable_after_a_refused_claim_can_be_claimed_again()
    {
        Show(Now - 1);

        _store.Run(() => _pack._claimButton!.Raise(ButtonBehaviourType.PointerClick));
        // The runner was not held and the record was not replaced, so the claim ends with the old
        // unlock time still in the past.
        _store.Until(() => _pack.Claim is { IsCompleted: true });

        Assert.True(Claimable);
    }
}
