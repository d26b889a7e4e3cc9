using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Screens.Store;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using Translation;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>The bubble that lists what a lure pack holds.</summary>
public interface ILurePackInfoViewComponent
{
    void SetGuaranteedLures(LurePackInfoData data);
}

/// <summary>One rarity row of the lure-pack bubble.</summary>
public interface ILurePackRarityViewComponent
{
    void SetData(string rarityLocalizationKey, int lureAmount, FishRarity fishRarity);

    /// <summary>Moves the row under <paramref name="parent"/>, after the children it already has.</summary>
    void SetParent(Transform parent);
}

/// <summary>The bubble that lists what a power-up pack holds.</summary>
public interface IPowerUpPackInfoViewComponent
{
    void SetPowerUpsInfoElements(IReadOnlyList<VirtualItemReference> virtualItemReferences);
}

/// <summary>One power-up row of the power-up bubble.</summary>
public interface IPowerUpSingleElementViewComponent
{
    void SetPowerUpElement(string powerUpLocalizationKey, string powerUpAmount, string contentKey);
}

/// <summary>
/// The bubble of a lure pack: its number of cards and a row per guaranteed rarity. Rows are only activated by a
/// fill, never deactivated again. Once fully shown it closes at the first touch anywhere, press or release.
/// </summary>
public class LurePackInfoViewComponent : ViewComponent, ILurePackInfoViewComponent
{
    [Authored]
    internal TextLabel? _totalCardsAmount;

    [Authored]
    internal TextLabel? _guaranteedLabel;

    [Authored]
    internal LurePackRarityViewComponent? _guaranteedLegendary;

    [Authored]
    internal LurePackRarityViewComponent? _guaranteedEpic;

    [Authored]
    internal LurePackRarityViewComponent? _guaranteedRare;

    private bool _listeningToTouches;

    protected override void Initialize()
    {
        _guaranteedLegendary?.GameObject.SetActive(false);
        _guaranteedEpic?.GameObject.SetActive(false);
        _guaranteedRare?.GameObject.SetActive(false);
    }

    public void SetGuaranteedLures(LurePackInfoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_totalCardsAmount != null)
        {
            _totalCardsAmount.Text = data.TotalCards.ToString(CultureInfo.InvariantCulture);
        }
        if (_guaranteedLabel != null)
        {
            bool anyGuaranteed = data.GuaranteedLegendary != 0 || data.GuaranteedEpic != 0 || data.GuaranteedRare != 0;
            _guaranteedLabel.Text = anyGuaranteed ? LocalizationManager.GetTranslation(TranslationKeys.MinimumGuaranteed) : string.Empty;
        }
        Fill(_guaranteedLegendary, TranslationKeys.LegendaryRarity, data.GuaranteedLegendary, FishRarity.Legendary);
        Fill(_guaranteedEpic, TranslationKeys.EpicRarity, data.GuaranteedEpic, FishRarity.Epic);
        Fill(_guaranteedRare, TranslationKeys.RareRarity, data.GuaranteedRare, FishRarity.Rare);
    }

    /// <summary>Hides the bubble at once, whether the touch was a press or a release.</summary>
    public void OnTouch(bool isPressed) => InstantHide();

    protected override void OnShowEnded() => _listeningToTouches = true;

    protected override void OnHideEnded() => _listeningToTouches = false;

    protected override void OnDisable()
    {
        _listeningToTouches = false;
        base.OnDisable();
    }

    // The screen's press and release, as the engine's input reports them once per frame.
    protected override void Update()
    {
        var input = Runtime.Input;
        if (_listeningToTouches && (input.PointerDownThisFrame || input.PointerUpThisFrame))
        {
            _listeningToTouches = false;
            OnTouch(input.PointerDownThisFrame);
        }
    }

    private static void Fill(LurePackRarityViewComponent? row, string key, int count, FishRarity rarity)
    {
        if (row == null || count < 1)
        {
            return;
        }
        row.SetData(key, count, rarity);
        row.GameObject.SetActive(true);
    }
}

/// <summary>A rarity row of the lure-pack bubble: the rarity's name, "x" and the count, in the rarity's pack gradient.</summary>
public class LurePackRarityViewComponent : ViewComponent, ILurePackRarityViewComponent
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
        if (_lureAmountlabel != null)
        {
            _lureAmountlabel.Text = "x" + lureAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (_rarityGradient != null && _rarityColorData?.GetLurePackGradientColor(fishRarity) is { } gradient)
        {
            _rarityGradient.Gradient = gradient.Clone();
        }
    }

    public void SetParent(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent, worldPositionStays: false);
    }
}

/// <summary>The bubble of a power-up pack: one row per power-up; it must have as many rows as a pack has power-ups.</summary>
public class PowerUpPackInfoViewComponent : ViewComponent, IPowerUpPackInfoViewComponent
{
    [Authored]
    internal List<PowerUpSingleElementViewComponent>? _powerUpSingleElements;

    protected override void Initialize()
    {
    }

    /// <summary>
    /// Fills row i with reference i; rows beyond the references keep what they showed. More references than rows
    /// fail at the first missing row, with the rows before it filled.
    /// </summary>
    public void SetPowerUpsInfoElements(IReadOnlyList<VirtualItemReference> virtualItemReferences)
    {
        ArgumentNullException.ThrowIfNull(virtualItemReferences);
        var rows = _powerUpSingleElements ?? [];
        for (int i = 0; i < virtualItemReferences.Count; i++)
        {
            var reference = virtualItemReferences[i];
            rows[i].SetPowerUpElement(reference.LocalizationKey ?? string.Empty, reference.Amount.ToString(CultureInfo.InvariantCulture), reference.ContentKey);
        }
    }
}

/// <summary>A power-up row: its name, "x" and the amount, and its icon loaded by content key.</summary>
public class PowerUpSingleElementViewComponent : ViewComponent, IPowerUpSingleElementViewComponent
{
    [Authored]
    internal TextLabel? _powerUpName;

    [Authored]
    internal TextLabel? _powerUpAmount;

    [Authored]
    internal Image? _powerUpIcon;

    protected override void Initialize()
    {
    }

    public void SetPowerUpElement(string powerUpLocalizationKey, string powerUpAmount, string contentKey)
    {
        _powerUpName.SetLocalizationKey(powerUpLocalizationKey);
        if (_powerUpAmount != null)
        {
            _powerUpAmount.Text = "x" + powerUpAmount;
        }
        SetIcon(contentKey);
    }

    /// <summary>Starts loading the icon at size XS; the caller does not wait for it.</summary>
    public void SetIcon(string contentKey) => SetIconAsync(contentKey).Forget(GameObject.Runtime?.Log, "PowerUpSingleElementViewComponent.SetIconAsync");

    internal async Task SetIconAsync(string contentKey)
    {
        try
        {
            var sprite = await SpriteLoader.LoadSizedSpriteAsync(contentKey, SpriteSizes.XS);
            if (_powerUpIcon == null || _powerUpIcon.IsDestroyed)
            {
                return;
            }
            _powerUpIcon.Sprite = sprite;
            _powerUpIcon.SetNativeSize();
            _powerUpIcon.Enabled = true;
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Unhandled(error, $"The power-up icon \"{contentKey}\" failed to load");
        }
    }
}
