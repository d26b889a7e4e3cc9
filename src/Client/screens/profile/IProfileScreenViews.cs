using UI.MVVM;

namespace UI.MVVM.PlayerCardScreen
{
    /// <summary>The player card, a tabbed screen.</summary>
    public interface IPlayerCardView : ITabContainerView
    {
    }
}

namespace UI.MVVM.LevelUp
{
    /// <summary>The level-up screen, opened over the current screen with a preparation step.</summary>
    public interface ILeveledUpView : IView
    {
    }
}

namespace UI.MVVM.Common.LurePopup
{
    /// <summary>The lure popup, opened over the current screen with a preparation step.</summary>
    public interface ILurePopupView : IView
    {
    }
}
