using SharedContracts.DTOs;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Ranked.SeasonPass;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Screens.Ranked.SeasonPass;

/// <summary>
/// The rewards tab on screen over <see cref="SeasonPassScreenFixture"/>: the real reward track with its rows,
/// the row of a slot found by its index, and the claims the backend received as "claim {tier} {status}".
/// </summary>
internal sealed class SeasonPassRewardTrackFixture : IDisposable
{
    public SeasonPassRewardTrackFixture() =>
        Screens.Actions.Backend.Answer<ClaimSeasonPassRewardRequest>("ClaimSeasonPassReward", request =>
        {
            Claims.Add($"claim {request.TierIndex} {request.SeasonStatus}");
            OnClaim?.Invoke(request);
            return new ClaimSeasonPassRewardResponse(new ClaimedRewardDataDto([]));
        });

    public SeasonPassScreenFixture Screens { get; } = new();

    public List<string> Claims { get; } = [];

    /// <summary>Runs inside the backend's answer to a claim, before the answer goes back.</summary>
    public Action<ClaimSeasonPassRewardRequest>? OnClaim { get; set; }

    public SeasonPassRewardsTabSubView Tab { get; private set; } = null!;

    public SeasonPassRewardListView List => (SeasonPassRewardListView)Tab.rewardListView!;

    /// <summary>Shows the tab over the running season "s"; its rows are built from the first tier data.</summary>
    public void Show()
    {
        Tab = Screens.Add(new SeasonPassRewardsTabLayout(),
            view => ((SeasonPassRewardListView)view.rewardListView!).seasonPassRewardProductInfoPopup = new RecordingPurchasePopup(Screens.Journal));
        Screens.OnMain(() =>
        {
            Tab.InstantShow();
            return Task.CompletedTask;
        });
        Settle();
        // The rows are made after the tab was translated: they get the game's texts too, and show them at their next update.
        Screens.Translate(Tab.GameObject);
        Screens.OnMain(() =>
        {
            List.UpdateViewModels();
            return Task.CompletedTask;
        });
        Settle();
    }

    public void Settle() => Screens.Step(12);

    public SeasonPassRewardViewHolder Row(int slot) =>
        (SeasonPassRewardViewHolder?)List.GetHolderIfVisible(slot) ?? throw new InvalidOperationException($"Row {slot} is not on screen.");

    /// <summary>What a row shows: the widget, then each state part that is on ("status lock claim check pass now").</summary>
    public string Describe(int slot)
    {
        var widget = Row(slot).ActiveWidget!;
        var parts = new List<string> { widget.GameObject.Name };
        void On(bool on, string name)
        {
            if (on)
            {
                parts.Add(name);
            }
        }
        On(widget.statusGo!.ActiveSelf, "status");
        On(widget.lockIconGo!.ActiveSelf, "lock");
        On(widget.claimButton!.GameObject.ActiveSelf, "claim");
        On(widget.checkMarkIconGo!.ActiveSelf, "check");
        On(widget.getPassToClaimButton!.GameObject.ActiveSelf, "pass");
        On(widget.currentTierImageGo!.ActiveSelf, "now");
        return string.Join(" ", parts);
    }

    public void Press(UIButton button) => Screens.OnMain(() =>
    {
        button.Raise(ButtonBehaviourType.PointerClick);
        return Task.CompletedTask;
    });

    public void Dispose() => Screens.Dispose();

    public static SeasonPassType[] Passes(string letters) =>
        letters.Select(letter => letter switch { 'P' => SeasonPassType.Pro, 'C' => SeasonPassType.Champion, _ => SeasonPassType.Free }).ToArray();
}
