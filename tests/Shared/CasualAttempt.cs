using Gameplay.Domain.Model;
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using UI.MVVM;
using UI.MVVM.Gameplay;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// What a player does in a casual attempt, for the tests that play one through the real screen and scene, and for the
/// window benchmark that measures the screen while reeling.
/// </summary>
internal static partial class CasualAttempt
{
    /// <summary>
    /// Opens the casual screen as the resume of the start-up does, and as the location screen will: play mode, the
    /// camera set at the water at once, the location's scene, then the router with the location.
    /// </summary>
    public static async Task OpenAsync(InjectionContainer container, string locationId)
    {
        await container.Resolve<UpdatePlayModeInfoDataAction>().ExecuteAsync(GameMode.Casual, locationId);
        await container.Resolve<UpdateUiToSceneAnimationDataAction>().ExecuteAsync(AnimationType.InstantWindDown);
        await container.Resolve<IGameSceneManager>().LoadLocationSceneAsync(locationId);
        await container.Resolve<ViewManager>().ExecuteThenShowAsync<ICasualGameplayView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetLocationId(locationId);
            return Task.CompletedTask;
        }, true);
    }

    /// <summary>Holds the reel button while the line is slack and lets go once it is taut, as a careful player does.</summary>
    public sealed class Reeler : IDisposable
    {
        private readonly UIButton _reel;
        private float _tension = 0.5f;
        private bool _holding;

        public Reeler(UIButton reel)
        {
            _reel = reel;
            MessageManager.Instance.RegisterListener<TensionChangedMessage>(OnTension);
        }

        public void KeepTensionInBand()
        {
            if (!_holding && _tension < 0.45f)
            {
                _holding = true;
                _reel.Raise(ButtonBehaviourType.PointerDown);
            }
            else if (_holding && _tension > 0.7f)
            {
                Release();
            }
        }

        public void Release()
        {
            if (_holding)
            {
                _holding = false;
                _reel.Raise(ButtonBehaviourType.PointerUp);
            }
        }

        public void Dispose() => MessageManager.Instance.UnregisterListener<TensionChangedMessage>(OnTension);

        private void OnTension(TensionChangedMessage message) => _tension = message.CurrentLineTension;
    }

    /// <summary>Presses and lets go of the cast button, as a short tap does.</summary>
    public static void Cast(Screen screen)
    {
        var button = screen.Find<CastButtonViewComponent>()._castButton!;
        button.Raise(ButtonBehaviourType.PointerDown);
        button.Raise(ButtonBehaviourType.PointerUp);
        button.Raise(ButtonBehaviourType.PointerClick);
    }

    /// <summary>The parts of a screen, found shown or not.</summary>
    public sealed record Screen(Tidecall.Engine.GameObject Root)
    {
        public T Find<T>() where T : Tidecall.Engine.Component =>
            Root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"The screen has no {typeof(T).Name}.");
    }
}
