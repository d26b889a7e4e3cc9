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

/// <summary>A guaranteed-rarity row: the rarity's name, "x" and the count, its background in the rarity's pack gradient.</summary>
public class LurePackInfoRarityViewComponent : ViewComponent, ILurePackInfoRarityViewComponent
{
    [Authored]
    internal TextLabel? _rarityNameLabel;

    [Authored]
    internal TextLabel? _lureAmountlabel;

    [Authored]
    internal GradientEffect? _rarityGradient;

    [Authored]
    internal RarityColorData? _rarityColorData;

    protected override void Initialize()
    {
    }

    public void SetData(string rarityLocalizationKey, int lureAmount, FishRarity fishRarity)
    {
        _rarityNameLabel.SetLocalizationKey(rarityLocalizationKey);
        _lureAmountlabel!.Text = "x" + lureAmount.ToString(CultureInfo.InvariantCulture);
        if (_rarityColorData!.GetLurePackGradientColor(fishRarity) is { } gradient)
        {
            _rarityGradient!.Gradient = gradient.Clone();
        }
    }
}

/// <summary>
/// The power-up bubble: row i shows reference i's name, amount and icon. References beyond the rows are not
/// shown, and rows beyond the references are put away so that no earlier bundle's power-up lingers.
/// </summary>
public class OfferInfoPowerUpViewComponent : OfferInfoBubbleViewComponent, IOfferInfoPowerUpViewComponent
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
