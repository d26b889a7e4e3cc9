using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The cast panel of a fishing screen, found by the screen through this interface.</summary>
public interface ICastSubView : ISubView
{
    /// <summary>Kept for the screens that pass a map handler; no variant uses it.</summary>
    void SetupActionCallbacks(Action onMapButtonClicked);
}

/// <summary>The cast button: its own click handling, and its pointer behaviours for the panel.</summary>
public interface ICastButtonViewComponent : IViewComponent
{
    ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviourName);
}
