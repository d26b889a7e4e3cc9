using TidecallClient.Data.Runtime;
using UI.MVVM;

namespace UI.MVVM.HomeScreen.ViewComponents
{
    /// <summary>The slow-motion caption over the fishing scene.</summary>
    public interface IAnimatedTextViewComponent : IViewComponent
    {
        void Setup(string text, string audioClipName);
    }

    /// <summary>The big-hook and lucky-hook banner.</summary>
    public interface IHookAnimationTextViewComponent : IViewComponent
    {
        void Setup(string localizationKey, string audioClipName, int textFontSize, int scaleParticleFactor);
    }

    /// <summary>The lost-fish panel.</summary>
    public interface IFailViewComponent : IViewComponent
    {
        void SetActionCallbacks(Action onFailButtonClick);
    }
}

namespace UI.MVVM.Interfaces.ViewComponents
{
    /// <summary>The catch panel's strip of the coins and season tokens a catch earned.</summary>
    public interface ICatchRewardViewComponent : IViewComponent
    {
        void SetData(CurrentCatch currentCatch);
    }

    /// <summary>The catch panel's note for a catch without rewards, with its tips.</summary>
    public interface ICatchNoRewardViewComponent : IViewComponent
    {
    }
}
