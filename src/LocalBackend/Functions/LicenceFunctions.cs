using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.LocalBackend.Game;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Functions;

/// <summary>
/// "DrawLicense": three perk groups for a slot of the player's licence that its type and level open, kept under a
/// slot id until the next draw: free for a slot without perks (the same groups again until they are taken), paid
/// in gems for a slot holding perks.
/// </summary>
internal sealed class DrawLicenseFunction(PlayerStates states, LicenceDraws draws) : CloudFunction<DrawLicenseRequest, DrawLicenseResponse>
{
    public override string Name => "DrawLicense";

    protected override Task<DrawLicenseResponse> ExecuteAsync(DrawLicenseRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state =>
        {
            var draw = draws.Draw(state, request.RegionId, request.SlotIndex, Random.Shared, out var groups);
            return new DrawLicenseResponse(draw.Slot, groups);
        }));
}

/// <summary>"ChangeLicensePerkSlot": takes the player's latest draw into its slot and answers the licence; a repeat answers it again.</summary>
internal sealed class ChangeLicensePerkSlotFunction(PlayerStates states, LicenceDraws draws)
    : CloudFunction<ChangeLicensePerkSlotRequest, ChangeLicensePerkSlotResponse>
{
    public override string Name => "ChangeLicensePerkSlot";

    protected override Task<ChangeLicensePerkSlotResponse> ExecuteAsync(ChangeLicensePerkSlotRequest request, FunctionCall call, CancellationToken cancellation) =>
        Task.FromResult(states.Update(call.PlayerId!.Value, state => new ChangeLicensePerkSlotResponse(draws.Take(state, request.Slot))));
}
