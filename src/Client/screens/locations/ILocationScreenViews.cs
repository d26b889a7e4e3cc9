using TidecallClient.Ui.Transit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Locations;

/// <summary>The location screen, a tabbed screen opened with a tab index.</summary>
public interface ILocationInfoView : ITabContainerView
{
    /// <summary>The pre-show setter: the location (and tour) the screen opens on.</summary>
    void SetLocationData(TidecallClient.Ui.Transit.LocationData locationData);
}

/// <summary>The licence upgrade screen, opened with a preparation step.</summary>
public interface IUpgradeLicenseView : IView
{
    /// <summary>The pre-show setter: the region whose Pro licence the screen offers.</summary>
    void SetRegionId(string regionId);
}

/// <summary>The draw-licence screen, opened with a preparation step.</summary>
public interface IDrawLicenseView : IView
{
    /// <summary>The pre-show setter: the licence slot the screen draws for.</summary>
    void SetLicencePerkGroupData(UI.MVVM.LocationScreen.LicenseTab.PerkSlotData perkSlotData);
}
