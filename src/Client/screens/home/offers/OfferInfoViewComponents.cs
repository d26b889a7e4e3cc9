using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Offers;

/// <summary>An offer's info bubble: once its show animation ended, the next press or release anywhere hides it at once.</summary>
public abstract class OfferInfoBubbleViewComponent : ViewComponent
{
    private bool _listening;

    /// <summary>Whether the bubble waits for the touch that closes it.</summary>
    internal bool IsListeningToTouches => _listening;

    protected override void OnShowEnded()
    {
        if (!_listening)
        {
            _listening = true;
            TouchDetector.OnScreenClicked += OnScreenClicked;
        }
    }

    protected override void OnHideEnded() => StopListening();

    protected override void OnDisable()
    {
        StopListening();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    private void OnScreenClicked(bool pressed)
    {
        StopListening();
        InstantHide();
    }

    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            TouchDetector.OnScreenClicked -= OnScreenClicked;
        }
    }
}

/// <summary>The lure-pack bubble of an offer: the pack's card count and its guaranteed rarities, with a spinner while they load.</summary>
public interface IOfferInfoLurePackViewComponent
{
    void SetGuaranteedLures(LurePackInfoData lurePackInfoData);

    void SetLoader(bool showLoader);
}

/// <summary>One guaranteed-rarity row of an offer's lure-pack bubble.</summary>
public interface ILurePackInfoRarityViewComponent
{
    void SetData(string rarityLocalizationKey, int lureAmount, FishRarity fishRarity);
}

/// <summary>The power-up bubble of an offer: one row per power-up of a bundle.</summary>
public interface IOfferInfoPowerUpViewComponent
{
    void SetPowerUpsInfoElements(IReadOnlyList<VirtualItemReference> virtualItemReferences);
}

/// <summary>
/// The lure-pack bubble: the total number of cards, then a row for each rarity with a guarantee, legendary first.
/// A row is shown by a fill and hidden only at set-up and by the loader.
/// </summary>
public abstract class LurePackBubbleViewComponent<TRow> : OfferInfoBubbleViewComponent, IOfferInfoLurePackViewComponent
    where TRow : ViewComponent, ILurePackInfoRarityViewComponent
{
    [Authored]
    internal TextLabel? _totalCardsAmount;

    [Authored]
    internal TRow? _guaranteedLegendary;

    [Authored]
    internal TRow? _guaranteedEpic;

    [Authored]
    internal TRow? _guaranteedRare;

    [Authored]
    internal Loader? _loader;

    protected override void Initialize() => HideRows();

    public void SetGuaranteedLures(LurePackInfoData lurePackInfoData)
    {
        ArgumentNullException.ThrowIfNull(lurePackInfoData);
        _totalCardsAmount!.Text = lurePackInfoData.TotalCards.ToString(CultureInfo.InvariantCulture);
        Fill(_guaranteedLegendary, "Rarity_Legendary", lurePackInfoData.GuaranteedLegendary, FishRarity.Legendary);
        Fill(_guaranteedEpic, "Rarity_Epic", lurePackInfoData.GuaranteedEpic, FishRarity.Epic);
        Fill(_guaranteedRare, "Rarity_Rare", lurePackInfoData.GuaranteedRare, FishRarity.Rare);
    }

    public void SetLoader(bool showLoader)
    {
        if (showLoader)
        {
            HideRows();
            _totalCardsAmount!.Text = string.Empty;
            _loader!.EnableLoader();
        }
        else
        {
            _loader!.DisableLoader();
        }
    }

    private void HideRows()
    {
        _guaranteedLegendary?.GameObject.SetActive(false);
        _guaranteedEpic?.GameObject.SetActive(false);
        _guaranteedRare?.GameObject.SetActive(false);
    }

    private static void Fill(TRow? row, string key, int count, FishRarity rarity)
    {
        if (row == null || count <= 0)
        {
            return;
        }
        row.SetData(key, count, rarity);
        row.GameObject.SetActive(true);
    }
}

/// <summary>The offer card's lure-pack bubble.</summary>
public class OfferInfoLurePackViewComponent : LurePackBubbleViewComponent<LurePackInfoRarityViewComponent>
{
}

/// <summary>A guaranteed-rarity row of the card's bubble: the shared rarity row, in the rarity's pack gradient.</summary>
public class LurePackInfoRarityViewComponent : LurePackRarityViewComponent, ILurePackInfoRarityViewComponent
{
}

/// <summary>
/// The power-up bubble: row i shows reference i's name, amount and icon. References beyond the rows are not
/// shown, and rows beyond the references are put away so that no earlier bundle's power-up lingers.
/// </summary>
public abstract class PowerUpBubbleViewComponent : OfferInfoBubbleViewComponent
{
    [Authored]
    internal List<PowerUpSingleElementViewComponent>? _powerUpSingleElements;

    protected override void Initialize()
    {
    }

    public void SetPowerUpsInfoElements(IReadOnlyList<VirtualItemReference> virtualItemReferences)
    {
        ArgumentNullException.ThrowIfNull(virtualItemReferences);
        var rows = _powerUpSingleElements!;
        for (int i = 0; i < rows.Count; i++)
        {
            bool filled = i < virtualItemReferences.Count;
            if (filled)
            {
                var reference = virtualItemReferences[i];
                rows[i].SetPowerUpElement(reference.LocalizationKey ?? string.Empty, reference.Amount.ToString(CultureInfo.InvariantCulture),
                    reference.ContentKey);
            }
            rows[i].GameObject.SetActive(filled);
        }
    }
}

/// <summary>The offer card's power-up bubble.</summary>
public class OfferInfoPowerUpViewComponent : PowerUpBubbleViewComponent, IOfferInfoPowerUpViewComponent
{
}

/// <summary>The feed offer tile's lure-pack bubble.</summary>
public interface IOfferFeedInfoLurePackViewComponent : IOfferInfoLurePackViewComponent
{
}

/// <summary>The feed offer tile's power-up bubble.</summary>
public interface IOfferFeedInfoPowerUpViewComponent : IOfferInfoPowerUpViewComponent
{
}

/// <summary>One guaranteed-rarity row of the feed tile's lure-pack bubble.</summary>
public interface ILurePackFeedInfoRarityViewComponent : ILurePackInfoRarityViewComponent
{
}

/// <summary>The feed offer tile's lure-pack bubble, its rows in the rarities' single colours.</summary>
public class OfferFeedInfoLurePackViewComponent : LurePackBubbleViewComponent<LurePackFeedInfoRarityViewComponent>, IOfferFeedInfoLurePackViewComponent
{
}

/// <summary>The feed offer tile's power-up bubble.</summary>
public class OfferFeedInfoPowerUpViewComponent : PowerUpBubbleViewComponent, IOfferFeedInfoPowerUpViewComponent
{
}

/// <summary>A guaranteed-rarity row of the feed tile's bubble: the rarity's name and "x" with the count on the rarity's colour.</summary>
public class LurePackFeedInfoRarityViewComponent : ViewComponent, ILurePackFeedInfoRarityViewComponent
{
    [Authored]
    internal TextLabel? _rarityNameLabel;

    [Authored]
    internal TextLabel? _lureAmountlabel;

    [Authored]
    internal Image? _rarityColor;

    [Authored]
    internal RarityColorData? _rarityColorData;

    protected override void Initialize()
    {
    }

    public void SetData(string rarityLocalizationKey, int lureAmount, FishRarity fishRarity)
    {
        _rarityNameLabel.SetLocalizationKey(rarityLocalizationKey);
        _lureAmountlabel!.Text = "x" + lureAmount.ToString(CultureInfo.InvariantCulture);
        _rarityColor!.Color = _rarityColorData!.GetSingleColor(fishRarity);
    }
}

/// <summary>A power-up row whose icon is handed over as a picture.</summary>
public interface IOfferPowerUpSingleElementViewComponent
{
    void SetPowerUpElement(string powerUpName, string powerUpAmount, Sprite powerUpIcon);
}

/// <summary>A power-up row of the feed tile's kind: the name (when it has a label for it), the amount as given, and the icon.</summary>
public class OfferPowerUpSingleElementViewComponent : ViewComponent, IOfferPowerUpSingleElementViewComponent
{
    [Authored(Optional = true)]
    internal TextLabel? _powerUpName;

    [Authored]
    internal TextLabel? _powerUpAmount;

    [Authored]
    internal Image? _powerUpIcon;

    protected override void Initialize()
    {
    }

    public void SetPowerUpElement(string powerUpName, string powerUpAmount, Sprite powerUpIcon)
    {
        if (_powerUpName != null)
        {
            _powerUpName.Text = powerUpName;
        }
        _powerUpAmount!.Text = powerUpAmount;
        _powerUpIcon!.Sprite = powerUpIcon;
        _powerUpIcon.SetNativeSize();
        _powerUpIcon.Enabled = true;
    }
}
