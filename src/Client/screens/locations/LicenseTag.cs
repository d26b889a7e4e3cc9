using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using TidecallClient.Data.Common;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations;

/// <summary>The tag that names a licence type: the Basic and the Pro look, each with its caption and colour.</summary>
public sealed class LicenseTag : Behaviour
{
    [Authored]
    internal TextLabel? _label;

    [Authored]
    internal Image? _background;

    internal Color _basicColor = Color.White;

    internal Color _proColor = Color.White;

    /// <summary>The type the tag shows; Basic until set.</summary>
    public LicenseType LicenseType { get; private set; }

    public void SetLicenseType(LicenseType licenseType)
    {
        LicenseType = licenseType;
        bool pro = licenseType == LicenseType.Pro;
        _label.SetLocalizationKey(pro ? "Pro_License" : "Basic_License");
        if (_background != null)
        {
            _background.Color = pro ? _proColor : _basicColor;
        }
    }
}
