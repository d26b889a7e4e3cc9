/*
 * Tests small records that screens and scenes exchange: hand-over state, language and region
 * progress. The clone tests change the copy and then read the source, which would show any state
 * still shared. The language test goes through the real serialization service, so the property
 * names in JSON are covered along with equality.
 */
using BackendAPI.Domain.Entities;
using Gameplay.Domain.Model;
using Kavel.Services.Serialization;
using Player;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Data.Runtime.Screens;

public class ScreenRecordsTests
{
    [Fact]
    public void Hand_over_records_copy_themselves()
    {
        var mode = new PlayModeInfoData { Id = "mode", GameMode = GameMode.Tour, LocationId = "bay" };
        var state = new StateTransitionData { Id = "state", CurrentState = "FishingStateReel" };

        var modeClone = (PlayModeInfoData)mode.Clone();
        var stateClone = (StateTransitionData)state.Clone();
        // Changing the clones first gives the later assertions on the originals their meaning.
        modeClone.GameMode = GameMode.Casual;
        stateClone.CurrentState = "FishingStateCatch";

        Assert.Equal((GameMode.Tour, "bay", "mode"), (mode.GameMode, mode.LocationId, modeClone.Id));
        Assert.Equal(("FishingStateReel", "state"), (state.CurrentState, stateClone.Id));
        Assert.Equal(AnimationType.WindDown, ((UiToSceneTransitionData)new UiToSceneTransitionData { AnimationType = AnimationType.WindDown }.Clone()).AnimationType);
    }

    [Fact]
    public void Language_reads_its_declared_names_and_equals_by_code_and_name()
    {
        // The text mixes a lower-case "id" with capitalised names, so it breaks if the names
        // declared on the type change.
        var language = new SerializationService().Deserialize<LanguageData>("{\"id\":\"1\",\"LanguageCode\":\"DE\",\"LanguageName\":\"Deutsch\"}")!;

        Assert.Equal(("DE", "Deutsch"), (language.LanguageCode, language.LanguageName));
        // The ids differ and equality still holds; the next case keeps the code and changes only
        // the name.
        Assert.True(language.Equals(new LanguageData { Id = "other", LanguageCode = "DE", LanguageName = "Deutsch" }));
        Assert.False(language.Equals(new LanguageData { LanguageCode = "DE", LanguageName = "German" }));
    }

    [Fact]
    public void Region_progress_clone_copies_every_row_and_its_bars()
    {
        // Kept in a variable so the source bar can be read after the clone's bar has changed.
        var bar = new RegionProgress { CurrentProgress = 2, TargetProgress = 5 };
        var row = new UserLocationStats(bar, new RegionProgress(), "lake_name", "north_name", "flag", "art", "lake", true, true, 1, 1) { Id = "row" };
        var progress = new UserRegionsProgress { Id = "p", UserId = "u", RegionStats = new() { row } };

        var clone = (UserRegionsProgress)progress.Clone();
        var clonedRow = Assert.Single(clone.RegionStats!);
        clonedRow.UnlockedFishProgress.CurrentProgress = 5;

        Assert.Equal(2, bar.CurrentProgress);
        Assert.Equal("row", clonedRow.Id);
        // Still equal although a bar in the clone now reads 5, so row equality does not depend on
        // bar progress.
        Assert.True(row.Equals(clonedRow));
        Assert.True(progress.Equals(clone));
    }
}
