using System.Globalization;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations.Licences
{
    /// <summary>How every licence widget writes and fills a licence's points.</summary>
    internal static class LicensePoints
    {
        /// <summary>"12 500 <color=#FFFFFF>/ 20 000</color>": the points, then the white "/ maximum".</summary>
        public static string Text(int points, int maxPoints) =>
            points.FormatNumberWithSpace() + " <color=#FFFFFF>/ " + maxPoints.FormatNumberWithSpace() + "</color>";

        /// <summary>
        /// The bar's fill. A level whose maximum is 0 has nothing left to earn and reads full; dividing would give
        /// NaN or infinity, which the bar refuses with an error.
        /// </summary>
        public static float Progress(int points, int maxPoints) => maxPoints == 0 ? 1f : (float)points / maxPoints;
    }

    /// <summary>Fills a licence tile from a region summary, without a button; a failed fill is logged.</summary>
    internal static class LicenseTileFill
    {
        public static async Task FillAsync(ILicenseTileViewComponent tile, TidecallClient.Ui.Transit.RegionInfoData region, bool withContext,
            BackendAPI.Domain.Logging.ILogger logger)
        {
            var licence = region.LicenseInfo;
            try
            {
                if (withContext)
                {
                    await tile.SetLicenseDataAsync(region.RegionNameLocalizationKey, licence.LicenseTypeLocalizationKey, licence.ContextLocalizationKey,
                        region.RegionImageAddressableKey, licence.LicenseLevel, licence.Points, licence.MaxPoints, licence.LicenseType,
                        region.IsUnlocked, region.RegionOrderNumber, region.PlayerLevel, null, null);
                }
                else
                {
                    await tile.SetLicenseDataAsync(region.RegionNameLocalizationKey, licence.LicenseTypeLocalizationKey, region.RegionImageAddressableKey,
                        licence.LicenseLevel, licence.Points, licence.MaxPoints, licence.LicenseType, region.IsUnlocked, region.RegionOrderNumber,
                        region.PlayerLevel, null, null);
                }
            }
            catch (Exception error)
            {
                logger.LogUnhandledException(error);
            }
        }
    }

    /// <summary>One Basic/Pro comparison row: what the Basic licence gives against what the Pro licence gives.</summary>
    public interface IPerkViewComponent : IViewComponent
    {
        /// <summary>Each value after its prefix; an empty prefix writes the bare value.</summary>
        void SetBasicAndProPerkValues(int basicPerkValue, int proPerkValue, string? basicPrefix, string? proPrefix);
    }

    /// <inheritdoc cref="IPerkViewComponent"/>
    public class PerkViewComponent : ViewComponent, IPerkViewComponent
    {
        [Authored]
        internal TextLabel? _basicPerkValueLabel;

        [Authored]
        internal TextLabel? _proPerkValueLabel;

        protected override void Initialize()
        {
        }

        public void SetBasicAndProPerkValues(int basicPerkValue, int proPerkValue, string? basicPrefix, string? proPrefix)
        {
            _basicPerkValueLabel!.Text = Prefixed(basicPrefix, basicPerkValue);
            _proPerkValueLabel!.Text = Prefixed(proPrefix, proPerkValue);
        }

        private static string Prefixed(string? prefix, int value) =>
            (string.IsNullOrEmpty(prefix) ? string.Empty : prefix) + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The licence header of the licence tab: type, level, points and their bar.</summary>
    public interface ILicenseInformationViewComponent : IViewComponent
    {
        void SetLicenseData(string licenseTypeLocalizationKey, int licenseLevel, int points, int maxPoints);
    }

    /// <inheritdoc cref="ILicenseInformationViewComponent"/>
    public class LicenseInformationViewComponent : ViewComponent, ILicenseInformationViewComponent
    {
        [Authored]
        internal TextLabel? _licenseTypeLabel;

        [Authored]
        internal TextLabel? _pointsLabel;

        [Authored]
        internal TextLabel? _levelNumberLabel;

        [Authored]
        internal ProgressBar? _pointsProgressBar;

        protected override void Initialize()
        {
        }

        public void SetLicenseData(string licenseTypeLocalizationKey, int licenseLevel, int points, int maxPoints)
        {
            _licenseTypeLabel.SetLocalizationKey(licenseTypeLocalizationKey);
            _levelNumberLabel!.Text = licenseLevel.ToString(CultureInfo.InvariantCulture);
            _pointsLabel!.Text = LicensePoints.Text(points, maxPoints);
            _pointsProgressBar!.SetProgressNormalized(LicensePoints.Progress(points, maxPoints));
        }
    }
}

namespace TidecallClient.Ui.Transit
{
    /// <summary>What one Basic/Pro comparison row shows: the Basic value and the Pro value.</summary>
    public class PerkData
    {
        public PerkData(int basicPerkValue, int proPerkValue)
        {
            BasicPerkValue = basicPerkValue;
            ProPerkValue = proPerkValue;
        }

        public int BasicPerkValue { get; }

        public int ProPerkValue { get; }
    }
}
