using SharedContracts.DTOs;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The player's timed offers: the run of every offer of the game data in progress at a moment, until the run
/// ends or the player buys it. Each run has an id of its own, the same at every look, so buying one run leaves
/// the next one on offer.
/// </summary>
internal sealed class ShopOffers(GameDataStore data)
{
    /// <summary>The runs in progress at <paramref name="now"/> that the player has not bought.</summary>
    public List<ShopOfferDto> Current(PlayerState state, DateTimeOffset now)
    {
        var listed = new List<ShopOfferDto>();
        foreach (var offer in data.ShopOffers.Offers)
        {
            if (RunAt(offer, now) is not { } run || state.BoughtOffers.Contains(run.Id.ToString(), StringComparer.Ordinal))
            {
                continue;
            }
            var product = data.MainStore.Products.First(candidate => candidate.Id == offer.ProductId);
            listed.Add(new ShopOfferDto(run.Id, state.PlayerId,
                new OfferProductDto(product.Id, product.CostInformation, [.. product.VirtualItemReference], offer.Duration, product.InAppPurchaseConfig),
                run.End, offer.Priority));
        }
        return listed;
    }

    /// <summary>
    /// Marks the offer run in progress bought, in the same write as its grant; a product that is no offer, or an
    /// offer between its runs, changes nothing.
    /// </summary>
    public void Bought(PlayerState state, string productId, DateTimeOffset now)
    {
        if (data.ShopOffers.Offers.FirstOrDefault(offer => offer.ProductId == productId) is { } offer && RunAt(offer, now) is { } run
            && !state.BoughtOffers.Contains(run.Id.ToString(), StringComparer.Ordinal))
        {
            state.BoughtOffers.Add(run.Id.ToString());
        }
    }

    // The offer's run in progress at that moment and when it ends; none before the first or between two.
    private static (Guid Id, DateTimeOffset End)? RunAt(ShopOfferRules.Offer offer, DateTimeOffset now)
    {
        if (now < offer.FirstStart)
        {
            return null;
        }
        var run = (now - offer.FirstStart).Ticks / offer.Period.Ticks;
        var end = offer.FirstStart + TimeSpan.FromTicks(offer.Period.Ticks * run) + offer.Duration;
        return now < end ? (LiveOpCalendar.RunId(offer.Id, run), end) : null;
    }
}
