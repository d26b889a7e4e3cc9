using SharedContracts.DTOs.Inventory;
using SharedContracts.Exceptions;
using Tidecall.LocalBackend.Players;

namespace Tidecall.LocalBackend.Game;

/// <summary>Spending the player's currencies.</summary>
public static class Wallet
{
    /// <summary>Takes <paramref name="price"/> of the currency; too little of it is an <see cref="InsufficientFundsException"/> and takes nothing.</summary>
    public static void Charge(PlayerState state, string currency, long price)
    {
        var index = state.Inventory.FindIndex(item => item.GetType() == typeof(InventoryItemCurrencyDto) && item.ConfigId == currency);
        var held = index < 0 ? null : (InventoryItemCurrencyDto)state.Inventory[index];
        if (held == null || held.Amount < price)
        {
            throw new InsufficientFundsException();
        }
        state.Inventory[index] = new InventoryItemCurrencyDto(held.Id, held.UserId, held.ConfigId, held.Amount - price);
    }
}
