/*
 * Fills one region's licence tile from plain values passed in by the caller. The short
 * SetLicenseDataAsync forwards to the long one with no context key, so a single method does the
 * work. That method writes the region name, licence type, context line and level, waits for the
 * background picture, and then sets the points, bar, LicenseTag, lock state and button. The tile
 * keeps no copy of the data: the authored parts hold the result, and another call overwrites them.
 */
using System.Globalization;
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using Tidecall.Client.Screens.Locations.Licences;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations;

/// <summary>A region's licence tile: region name, licence type, picture, level, points and the lock state.</summary>
public interface ILicenseTileViewComponent : IViewComponent
{
    /// <summary>Fills the tile without a context line.</summary>
    Task SetLicenseDataAsync(string regionNameLocalizationKey, string licenseTypeLocalizationKey, string backgroundAddressableKey,
        int licenseLevel, int points, int maxPoints, LicenseType licenseType, bool isUnlocked, int regionNumber, int playerLevel,
        string? regionId, Func<string, Task>? buttonAction);

    /// <summary>Fills the tile; a context key, when given, goes to the context line.</summary>
    Task SetLicenseDataAsync(string regionNameLocalizationKey, string licenseTypeLocalizationKey, string? contextLocalizationKey,
        string backgroundAddressableKey, int licenseLevel, int points, int maxPoints, LicenseType licenseType, bool isUnlocked,
        int regionNumber, int playerLevel, string? regionId, Func<string, Task>? buttonAction);
}

/// <summary>
/// The licence tile of a region. The picture is awaited before the points, bar, tag and lock state are set, so a
/// tile never shows the numbers of one region over the picture of another.
/// </summary>
public class LicenseTileViewComponent : ViewComponent, ILicenseTileViewComponent
{
    [Authored]
    internal Image? _background;

    [Authored]
    internal TextLabel? _regionNameLabel;

    /// <summary>
    /// Takes its text from the licence type key, while _licenseTag is set from the LicenseType
    /// value; nothing here compares the two, so a caller has to pass a matching pair.
    /// </summary>
    [Authored]
    internal TextLabel? _licenseTypeLabel;

    [Authored]
    internal TextLabel? _pointsLabel;

    [Authored]
    internal TextLabel? _levelLabel;

    [Authored]
    internal ProgressBar? _pointsProgressBar;

    [Authored]
    internal LicenseTag? _licenseTag;

    /// <summary>
    /// From here on the parts are optional, so a tile may lack them; the fill tests each for null
    /// before using it.
    /// </summary>
    [Authored(Optional = true)]
    internal TextLabel? _regionNumberLabel;

    [Authored(Optional = true)]
    internal UIButton? _button;

    [Authored(Optional = true)]
    internal TextLabel? _unlocksAtPlayerLevelLabel;

    [Authored(Optional = true)]
    internal GameObject? _regionNumberContainer;

    [Authored(Optional = true)]
    internal GameObject? _licenseTypeContainer;

    [Authored(Optional = true)]
    internal GameObject? _licenseInfoContainer;

    [Authored(Optional = true)]
    internal GameObject? _unlocksAtContainer;

    [Authored(Optional = true)]
    internal TextLabel? _contextLabel;

    /// <summary>
    /// Applied only when _unlocksAtContainer is present; with both defaults white, the name looks
    /// the same locked and unlocked until one of them is changed.
    /// </summary>
    internal Color _unlockedRegionNameColor = Color.White;

    internal Color _lockedRegionNameColor = Color.White;

    /// <summary>
    /// Nothing is wired up front: the button's handler needs a region id and an action, which
    /// arrive with the fill.
    /// </summary>
    protected override void Initialize()
    {
    }

    public Task SetLicenseDataAsync(string regionNameLocalizationKey, string licenseTypeLocalizationKey, string backgroundAddressableKey,
        int licenseLevel, int points, int maxPoints, LicenseType licenseType, bool isUnlocked, int regionNumber, int playerLevel,
        string? regionId, Func<string, Task>? buttonAction) =>
        SetLicenseDataAsync(regionNameLocalizationKey, licenseTypeLocalizationKey, null, backgroundAddressableKey, licenseLevel, points,
            maxPoints, licenseType, isUnlocked, regionNumber, playerLevel, regionId, buttonAction);

    public async Task SetLicenseDataAsync(string regionNameLocalizationKey, string licenseTypeLocalizationKey, string? contextLocalizationKey,
        string backgroundAddressableKey, int licenseLevel, int points, int maxPoints, LicenseType licenseType, bool isUnlocked,
        int regionNumber, int playerLevel, string? regionId, Func<string, Task>? buttonAction)
    {
        _regionNameLabel.SetLocalizationKey(regionNameLocalizationKey);
        _licenseTypeLabel.SetLocalizationKey(licenseTypeLocalizationKey);
        if (_contextLabel != null)
        {
            if (contextLocalizationKey != null)
            {
                _contextLabel.SetLocalizationKey(contextLocalizationKey);
            }
            else
            {
                // A fill without context clears the line rather than keeping the previous fill's.
                if (_contextLabel.GetComponent<LocalizedText>() is { } localized)
                {
                    localized.LocalizationKey = string.Empty;
                }
                _contextLabel.Text = string.Empty;
            }
        }
        _levelLabel!.Text = licenseLevel.ToString(CultureInfo.InvariantCulture);
        // A region without artwork keeps the picture it had; the rest of the fill still follows.
        var sprite = string.IsNullOrEmpty(backgroundAddressableKey) ? null : await SpriteLoader.LoadSpriteAsync(backgroundAddressableKey);
        // Covers an empty key and a null result from the loader alike.
        if (sprite != null)
        {
            _background!.Sprite = sprite;
        }
        _pointsLabel.ReplacePlaceholderValue("#VALUE#", LicensePoints.Text(points, maxPoints));
        _pointsProgressBar!.SetProgressNormalized(LicensePoints.Progress(points, maxPoints));
        _licenseTag!.SetLicenseType(licenseType);
        if (_regionNumberLabel != null)
        {
            _regionNumberLabel.ReplacePlaceholderValue("#NUMBER#", regionNumber);
        }
        if (_unlocksAtPlayerLevelLabel != null)
        {
            _unlocksAtPlayerLevelLabel.Text = playerLevel.ToString(CultureInfo.InvariantCulture);
        }
        // Locked, the tile shows the region number; unlocked, it shows the licence type and info
        // instead. The flag comes from the caller: playerLevel is only displayed and is not
        // compared with anything here.
        _regionNumberContainer?.SetActive(!isUnlocked);
        _licenseTypeContainer?.SetActive(isUnlocked);
        _licenseInfoContainer?.SetActive(isUnlocked);
        // The name's colour is tied to this container, so a tile without one keeps its label
        // colour in either state.
        if (_unlocksAtContainer != null)
        {
            _unlocksAtContainer.SetActive(!isUnlocked);
            _regionNameLabel!.Color = isUnlocked ? _unlockedRegionNameColor : _lockedRegionNameColor;
        }
        // All three are needed, because the handler passes regionId to buttonAction; otherwise
        // this step is skipped.
        if (_button != null && buttonAction != null && regionId != null)
        {
            ButtonUtils.OnButtonPressed(_button);
            // The lambda captures this call's region id and action, so a press goes to the region
            // of the fill that registered it.
            ButtonUtils.OnButtonPressed(_button, () => buttonAction(regionId));
        }
    }
}
