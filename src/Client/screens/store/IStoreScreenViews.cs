using UI.MVVM;

namespace Tidecall.Client.Screens.Store;

/// <summary>The store screen.</summary>
public interface IStoreView : IView
{
}

/// <summary>The reward presentation screen.</summary>
public interface IRewardScreenView : IView
{
}
