/*
 * Announces a newly unlocked game mode in a popup and lets the caller wait until the player has
 * confirmed it. The view passes the mode to its view model, which fires a trigger for the
 * illustration and publishes two translated texts; the view's bindings carry these to the
 * containers and labels. One method drives the whole sequence of filling, showing, waiting and
 * going back, so its task ends only after the popup has been left.
 */
using Kavel.Localization.Runtime;
using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;

namespace TidecallClient.Ui.ViewModels
{
    /// <summary>The texts and illustration of the popup that announces a newly unlocked game mode.</summary>
    public class UnlockedGameModePopupViewModel : ViewModel
    {
        /// <summary>
        /// These are translation keys, not display texts; they pass through Translate before they
        /// reach the bindables.
        /// </summary>
        internal const string RankedHeader = "Unlocked_Ranked_Mode", RankedDescription = "Unlocked_Ranked_Mode_Description";
        internal const string EventHeader = "Unlocked_Events", EventDescription = "Event_Description";

        private readonly ILocalizationManager _localizationManager;

        public UnlockedGameModePopupViewModel(ILocalizationManager localizationManager) => _localizationManager = localizationManager;

        public Bindable<string> HeaderText { get; } = new();

        public Bindable<string> DescriptionText { get; } = new();

        public BindableTrigger IsRankedMode { get; } = new();

        public BindableTrigger IsRareBeastEvent { get; } = new();

        /// <summary>Fires the mode's illustration first, then publishes its translated texts; other modes get empty texts.</summary>
        public void SetGameMode(GameMode gameMode)
        {
            // A mode without a case keeps these empty strings, which clear the texts of an earlier
            // mode. It fires no trigger either, so the illustration containers stay as they were.
            string header = string.Empty, description = string.Empty;
            switch (gameMode)
            {
                case GameMode.Ranked:
                    IsRankedMode.Trigger();
                    (header, description) = (RankedHeader, RankedDescription);
                    break;
                case GameMode.Event:
                    IsRareBeastEvent.Trigger();
                    (header, description) = (EventHeader, EventDescription);
                    break;
            }
            // The bindables carry finished text rather than keys, because the view assigns it
            // straight to its labels.
            HeaderText.SetPropertyValue(Translate(header));
            DescriptionText.SetPropertyValue(Translate(description));
        }

        // The empty key has no entry: it stands for no text at all, never for an error text.
        private string Translate(string key) => key.Length == 0 ? string.Empty : _localizationManager.GetTranslation(key);
    }
}

namespace TidecallClient.Ui.Views
{
    /// <summary>The popup over the current screen that announces a newly unlocked game mode and waits for its confirmation.</summary>
    public class UnlockedGameModePopupView : View<UnlockedGameModePopupViewModel>, IUnlockedGameModePopupView
    {
        [Authored] internal GameObject? _rankedModeContainer, _rareBeastEventContainer;
        [Authored] internal TextLabel? _headerText, _descriptionText;
        [Authored] internal UIButton? _confirmButton;

        protected override bool SendShowAndHideAnalyticEvents => true;

        /// <summary>
        /// The steps depend on their order: the model is filled before the popup is shown, and the
        /// wait for the button begins once showing has completed. If a step throws, the later ones
        /// are skipped and the exception reaches the caller.
        /// </summary>
        public async Task ShowAndConfirmAsync(GameMode gameMode)
        {
            ViewModel.SetGameMode(gameMode);
            // The previous view is not hidden, so the popup lies over the screen it was opened
            // from.
            await ViewManager.ShowAsync<IUnlockedGameModePopupView>(BackstackRequestType.SingleInstance, hidePreviousView: false);
            await ButtonUtils.AwaitButtonPressed(_confirmButton!);
            await ViewManager.GoBackAsync();
        }

        protected override void Initialize()
        {
        }

        protected override void SetupDataBindings()
        {
            base.SetupDataBindings();
            ViewModel.HeaderText.BindTo(text => _headerText!.Text = text);
            ViewModel.DescriptionText.BindTo(text => _descriptionText!.Text = text);
            ViewModel.IsRankedMode.BindTo(() => ShowIllustration(ranked: true));
            ViewModel.IsRareBeastEvent.BindTo(() => ShowIllustration(ranked: false));
        }

        /// <summary>
        /// Nothing is registered here because the confirm press is awaited in ShowAndConfirmAsync.
        /// </summary>
        protected override void SetupActionCallbacks()
        {
        }

        protected override void ShowView()
        {
        }

        protected override void HideView()
        {
        }

        /// <summary>
        /// Sets both containers on each call, so one is active and the other is not, whatever was
        /// shown before: false turns the ranked one off and the event one on.
        /// </summary>
        private void ShowIllustration(bool ranked)
        {
            _rankedModeContainer!.SetActive(ranked);
            _rareBeastEventContainer!.SetActive(!ranked);
        }
    }
}
