using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The reel button, shown and hidden by the fishing screens.</summary>
public interface IReelViewComponent : IViewComponent
{
}

/// <summary>The reeling heads-up display.</summary>
public interface IHudBarSubView : ISubView
{
    /// <summary>Narrows the combo area for a big-hook fish, until reeling ends.</summary>
    void SetComboAreaBigHook();
}

/// <summary>The line-tension bar with its combo area and tension looks.</summary>
public interface IComboAreaViewComponent : IViewComponent
{
    void SetComboAreaNormal();

    void SetComboAreaBigHook();
}

/// <summary>The combo bonus bar with its praise captions.</summary>
public interface IBonusBarViewComponent : IViewComponent
{
}

/// <summary>The fish's distance label that follows the fish on screen.</summary>
public interface IFishDistanceViewComponent : IViewComponent
{
    void SetUseImperialSystem(bool value);
}
