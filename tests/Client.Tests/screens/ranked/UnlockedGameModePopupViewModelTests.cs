/*
 * Checks which illustration and which texts the popup's view model publishes for each game mode.
 * The constructor binds every output to one journal, so a single call to SetGameMode leaves an
 * ordered list that is compared whole.
 */
using Kavel.Localization.Runtime;
using TidecallClient.Data.Common;
using TidecallClient.Ui.ViewModels;

namespace Tidecall.Client.Tests.Screens.Ranked;

/// <summary>The unlocked game-mode popup's texts and illustration per mode, over a translator that marks what it translated.</summary>
public sealed class UnlockedGameModePopupViewModelTests
{
    private readonly List<string> _journal = [];
    private readonly UnlockedGameModePopupViewModel _model;

    public UnlockedGameModePopupViewModelTests()
    {
        _model = new UnlockedGameModePopupViewModel(new Marking());
        // Bound before any mode is set, and the exact comparison would also fail if binding alone
        // wrote a line.
        _model.IsRankedMode.BindTo(() => _journal.Add("ranked illustration"));
        _model.IsRareBeastEvent.BindTo(() => _journal.Add("event illustration"));
        _model.HeaderText.BindTo(text => _journal.Add("header " + text));
        _model.DescriptionText.BindTo(text => _journal.Add("description " + text));
    }

    public static TheoryData<GameMode, string[]> Modes => new()
    {
        { GameMode.Ranked, ["ranked illustration", "header [Unlocked_Ranked_Mode]", "description [Unlocked_Ranked_Mode_Description]"] },
        { GameMode.Event, ["event illustration", "header [Unlocked_Events]", "description [Event_Description]"] },
        { GameMode.Casual, ["header ", "description "] },
        { GameMode.Tour, ["header ", "description "] },
    };

    /// <summary>
    /// Casual and Tour expect "header " with nothing after it. Had an empty key gone through the
    /// translator, the line would read "header []", so these modes bypass translation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void A_mode_fires_its_illustration_before_its_translated_texts_and_other_modes_get_empty_texts(GameMode mode, string[] expected)
    {
        _model.SetGameMode(mode);

        Assert.Equal(expected, _journal);
    }

    private sealed class Marking : ILocalizationManager
    {
        /// <summary>
        /// The brackets tell a translated text from a bare key: Unlocked_Events becomes
        /// [Unlocked_Events].
        /// </summary>
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => "[" + localizationKey + "]";

        public string GetTranslation(string localizationKey) => "[" + localizationKey + "]";

        public void ChangeLanguage(string languageCode) => throw new NotSupportedException();
    }
}
