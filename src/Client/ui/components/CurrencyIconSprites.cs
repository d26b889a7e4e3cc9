using Tidecall.Engine.UI;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Ui.Components;

/// <summary>The icons of the virtual items: which picture stands for an item of each kind.</summary>
public sealed class CurrencyIconSprites
{
    /// <summary>The content key of the game's icon set.</summary>
    public const string ContentKey = "CurrencyIconSprites";

    private const string CoinsId = "currency_coins";

    private readonly Sprite? _gem;
    private readonly Sprite? _coin;
    private readonly Sprite? _energy;
    private readonly Sprite? _lure;
    private readonly Sprite? _seasonToken;
    private readonly Sprite? _powerUp;
    private readonly Sprite? _xp;

    public CurrencyIconSprites(Sprite? gem, Sprite? coin, Sprite? energy, Sprite? lure, Sprite? seasonToken, Sprite? powerUp, Sprite? xp)
    {
        _gem = gem;
        _coin = coin;
        _energy = energy;
        _lure = lure;
        _seasonToken = seasonToken;
        _powerUp = powerUp;
        _xp = xp;
    }

    /// <summary>The experience icon; no item kind hands it out.</summary>
    public Sprite? Xp => _xp;

    /// <summary>The icon of an item by its kind; the lure for none and for every kind without an icon of its own.</summary>
    public Sprite? GetIconSprite(VirtualItemBase? virtualItem) => virtualItem switch
    {
        null => _lure,
        VirtualItemCurrency { Id: CoinsId } => _coin,
        VirtualItemCurrency => _gem,
        VirtualItemEnergy => _energy,
        VirtualItemPowerUp => _powerUp,
        VirtualItemSeasonPassToken => _seasonToken,
        _ => _lure,
    };
}
