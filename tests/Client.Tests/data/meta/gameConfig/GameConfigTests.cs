/*
 * Checks the graphics presets and game mode rows of the game configuration. A preset must survive
 * a round trip through the serialization service and fall back to defaults for values the JSON
 * leaves out. Presets are equal by name alone, which lets a stored choice be found again among
 * presets whose ids have changed. A game mode row takes its id from its mode.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kavel.Services.Serialization;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;

namespace Tidecall.Client.Tests.Data.Meta.GameConfig;

public class GameConfigTests
{
    private readonly SerializationService _serialization = new();

    /// <summary>
    /// Builds a preset whose values differ from the defaults, so a value lost in a round trip can't
    /// pass unnoticed.
    /// </summary>
    private static GraphicsConfiguration Preset(string id, string name, int targetFps = 30) =>
        new(id, name, name + "_key", 0.75f, targetFps, 25, 4.5f, 2);

    [Fact]
    public void Graphics_preset_reads_back_every_value_it_was_written_with()
    {
        var stored = _serialization.Deserialize<GraphicsConfiguration>(_serialization.Serialize(Preset("run1-id", "Ultra")))!;

        Assert.Equal(("run1-id", "Ultra", "Ultra_key", 0.75f, 30, 25, 4.5f, 2),
            (stored.Id, stored.GraphicConfigName, stored.LocalizationKey, stored.CanvasScaleFactor, stored.TargetFps,
                stored.ThresholdFps, stored.DurationOfTesting, stored.Priority));
    }

    [Fact]
    public void Graphics_preset_missing_values_in_json_keeps_the_defaults()
    {
        var stored = _serialization.Deserialize<GraphicsConfiguration>("{\"id\":\"x\",\"GraphicConfigName\":\"Low\"}")!;

        Assert.Equal(("x", "Low", "Undefined", 1.0f, 60, 30, 0f, 0),
            (stored.Id, stored.GraphicConfigName, stored.LocalizationKey, stored.CanvasScaleFactor, stored.TargetFps,
                stored.ThresholdFps, stored.DurationOfTesting, stored.Priority));
    }

    /// <summary>
    /// Only the name decides: the first pair differs in id and target frame rate yet is equal,
    /// while the second shares an id and is not. Names compare with case, null equals nothing, and
    /// two unnamed presets are equal.
    /// </summary>
    public static TheoryData<GraphicsConfiguration, GraphicsConfiguration?, bool> Pairs => new()
    {
        // The same preset sent again on a later start-up has a new id.
        { Preset("run1-id", "Ultra"), Preset("run2-id", "Ultra", 60), true },
        { Preset("same-id", "Ultra"), Preset("same-id", "Low"), false },
        { Preset("a", "Ultra"), Preset("b", "ultra"), false },
        { Preset("a", "Ultra"), null, false },
        { new GraphicsConfiguration(), new GraphicsConfiguration(), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Graphics_presets_are_the_same_when_their_names_are(GraphicsConfiguration first, GraphicsConfiguration? second, bool same)
    {
        Assert.Equal(same, first.Equals(second));
        // The cast picks the object overload, which collections and untyped callers may use; it
        // has to agree with the typed one.
        Assert.Equal(same, first.Equals((object?)second));
        if (same)
        {
            // Equal presets must share a hash code, or hash-based sets and dictionaries would miss
            // them.
            Assert.Equal(first.GetHashCode(), second!.GetHashCode());
        }
    }

    [Fact]
    public void Stored_choice_matches_its_preset_among_those_of_a_later_run()
    {
        var stored = _serialization.Deserialize<GraphicsConfiguration>(_serialization.Serialize(Preset("run1-high", "High")))!;
        var laterRun = new[] { Preset("run2-low", "Low"), Preset("run2-high", "High"), Preset("run2-ultra", "Ultra") };

        // Array.IndexOf goes through Equals, so the stored "High" with id run1-high is found at
        // index 1, where the id is run2-high.
        Assert.Equal(1, Array.IndexOf(laterRun, stored));
    }

    [Theory]
    [InlineData("{\"GameMode\":\"Tour\",\"UnlocksAtPlayerLevel\":8}", GameMode.Tour, 8, "Tour")]
    [InlineData("{\"GameMode\":\"Ranked\",\"UnlocksAtPlayerLevel\":3}", GameMode.Ranked, 3, "Ranked")]
    public void Game_mode_row_read_from_json_is_named_by_its_mode(string json, GameMode mode, int level, string id)
    {
        // System.Text.Json reads enums as numbers by default, so the converter is needed for modes
        // given by name.
        var options = new JsonSerializerOptions { Converters = { new JsonStringEnumConverter() } };

        var row = JsonSerializer.Deserialize<GameModeUnlockConfiguration>(json, options)!;

        // The JSON carries no id, so the expected one can only come from the mode.
        Assert.Equal((mode, level, id), (row.GameMode, row.UnlocksAtPlayerLevel, row.Id));
    }
}
