namespace UI.MVVM.HomeScreen.ViewComponents.InternetErrorViewComponent;

/// <summary>The splash screen's connection popup: the general popup under the name the splash screen looks it up by.</summary>
public sealed class InternetErrorViewComponent : GeneralPurpose.InternetErrorViewComponent;
