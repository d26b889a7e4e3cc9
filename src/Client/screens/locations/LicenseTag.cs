using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations;

/// <summary>
/// The badge that names a licence type: a white "Basic_License" on the basic gradient, or a black "Pro_License"
/// on the pro gradient. A type outside the two is warned about and shown as Basic without touching the look.
/// </summary>
public sealed class LicenseTag : Behaviour
{
    internal const string UnknownTypeMessage = "Unknown license type: {0}";

    [Authored]
    internal TextLabel? _licenseTypeLabel;

    [Authored]
    internal GradientEffect? _basicGradient;

    [Authored]
    internal GradientEffect? _proGradient;

    /// <summary>The type the tag shows; Basic until set.</summary>
    public LicenseType LicenseType { get; private set; }

    public void SetLicenseType(LicenseType licenseType)
    {
        LicenseType = licenseType;
        switch (licenseType)
        {
            case LicenseType.Basic:
                Switch(_basicGradient, true);
                Switch(_proGradient, false);
                SetLabelColor(Color.White);
                _licenseTypeLabel.SetLocalizationKey("Basic_License");
                break;
            case LicenseType.Pro:
                Switch(_basicGradient, false);
                Switch(_proGradient, true);
                SetLabelColor(Color.Black);
                _licenseTypeLabel.SetLocalizationKey("Pro_License");
                break;
            default:
                GameObject.Runtime?.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownTypeMessage, licenseType));
                _licenseTypeLabel.SetLocalizationKey("Basic_License");
                break;
        }
    }

    private void SetLabelColor(Color color)
    {
        if (_licenseTypeLabel != null)
        {
            _licenseTypeLabel.Color = color;
        }
    }

    /// <summary>An effect switched off takes its band with it, so only the gradient that is on is drawn.</summary>
    private static void Switch(GradientEffect? gradient, bool on)
    {
        if (gradient == null)
        {
            return;
        }
        gradient.Enabled = on;
        gradient.GameObject.SetActive(on);
    }
}
