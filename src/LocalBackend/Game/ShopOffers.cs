using SharedContracts.DTOs;
using Tidecall.LocalBackend.GameData;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The player's timed offers: every offer of the game data, running from the player's first start for its
/// duration, until it expires or the player buys it. An offer keeps its id from one listing to the next.
/// </summary>
internal sealed class ShopOffers(GameDataStore data)
{
    /// <summary>The offers still running at <paramref name="now"/> and not bought; the first call starts their clocks.</summary>
    public List<ShopOfferDto> Current(PlayerState state, DateTimeOffset now)
    {
        var start = state.OffersStartedAt ??= now;
        var listed = new List<ShopOfferDto>();
        foreach (var offer in data.ShopOffers.Offers)
        {
            var expires = start + offer.Duration;
            if (expires <= now || state.BoughtOffers.Contains(offer.ProductId, StringComparer.Ordinal))
            {
                continue;
            }
            var product = data.MainStore.Products.First(candidate => candidate.Id == offer.ProductId);
            if (!state.OfferIds.TryGetValue(offer.ProductId, out var id))
            {
                state.OfferIds[offer.ProductId] = id = Guid.NewGuid();
            }
            listed.Add(new ShopOfferDto(id, state.PlayerId,
                new OfferProductDto(product.Id, product.CostInformation, [.. product.VirtualItemReference], offer.Duration, product.InAppPurchaseConfig),
                expires, offer.Priority));
        }
        return listed;
    }

    /// <summary>Marks an offer product bought, in the same write as its grant; any other product changes nothing.</summary>
    public void Bought(PlayerState state, string productId)
    {
        if (data.ShopOffers.Offers.Any(offer => offer.ProductId == productId) && !state.BoughtOffers.Contains(productId, StringComparer.Ordinal))
        {
            state.BoughtOffers.Add(productId);
        }
    }
}
