/*
 * Runs the settings toggles, the graphics choice and the acceptance of the terms on actions
 * resolved from InjectedActions, and compares the stored records before and after. The constructor
 * makes sure that the audio, unit and local game records exist; tests rely on that when they add a
 * second record or delete the only one. Settings turns the switches and volumes into one line of
 * text, and Flipped computes the line expected after a toggle. Watch is called once a test has
 * prepared its records, because from then on their changes land in Events.
 */
using Actions;
using Assets.Scripts.Configs.LocalGameData;
using Helpers.Audio;
using Kavel.Actions;
using Player;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;

namespace Tidecall.Client.Tests.Actions;

public sealed class SettingsActionsTests : IDisposable
{
    private readonly InjectedActions _actions = new();

    public SettingsActionsTests()
    {
        // The units' first record follows the player's country; reading every settings record once seeds them all, so a
        // record a test adds is a second one.
        _actions.Put(new UserAccountInfo("player", "player", "KARL", "US", "en"));
        Settings();
        _actions.All<LocalGameData>();
    }

    public void Dispose() => _actions.Dispose();

    /// <summary>
    /// Names other than the first three, not just imperial, select the unit toggle.
    /// </summary>
    private IAction Toggle(string toggle) => toggle switch
    {
        "ambient" => _actions.Action<ToggleAmbientSoundAction>(),
        "sound" => _actions.Action<ToggleSoundEffectsAction>(),
        "vibration" => _actions.Action<ToggleVibrationAction>(),
        _ => _actions.Action<ToggleUseImperialSystemAction>(),
    };

    /// <summary>The four switches and the volumes as one line, so that a toggle's reach shows in one comparison.</summary>
    private string Settings()
    {
        var audio = Assert.Single(_actions.All<AudioSettings>());
        // Sorted by key so that the text doesn't depend on dictionary order.
        var volumes = string.Join(",", audio.CategoryVolumes!.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => $"{pair.Key}={pair.Value}"));
        // Flipped parses this text: each switch has to be written as key=value and be followed by
        // a space, which the volumes at the end guarantee for the last switch.
        return $"ambient={audio.CategoryStatus![AudioCategory.AmbientSound]} sound={audio.CategoryStatus[AudioCategory.SoundEffects]} " +
               $"vibration={audio.VibrationOn} imperial={Assert.Single(_actions.All<MetricSettings>()).UseImperialSystem} volumes={volumes}";
    }

    private static string Flipped(string settings, string toggle)
    {
        var key = toggle == "imperial" ? "imperial=" : toggle + "=";
        var start = settings.IndexOf(key, StringComparison.Ordinal) + key.Length;
        // For ambient and a text starting with "ambient=True sound=", the key is 8 characters
        // long, so start is 8 and end is 12; the slice True is parsed, negated and written back as
        // False.
        var end = settings.IndexOf(' ', start);
        var value = bool.Parse(settings[start..end]);
        return settings[..start] + !value + settings[end..];
    }

    public static TheoryData<string> Toggles => new() { "ambient", "sound", "vibration", "imperial" };

    [Theory]
    [MemberData(nameof(Toggles))]
    public async Task A_toggle_flips_its_own_switch_only_and_a_second_call_restores_it(string toggle)
    {
        var first = Settings();

        await Toggle(toggle).ExecuteAsync();
        var once = Settings();
        await Toggle(toggle).ExecuteAsync();

        // Comparing the whole line catches a toggle that also touches another switch or a volume.
        Assert.Equal(Flipped(first, toggle), once);
        Assert.Equal(first, Settings());
        Assert.Empty(_actions.Backend.Calls);
    }

    [Fact]
    public async Task Vibration_switches_the_haptics_before_the_stored_change_is_announced()
    {
        // Haptics and this watch write to the same Events list, which is what makes their order
        // visible. Listening starts before the first toggle, so both toggles are caught.
        _actions.Watch<AudioSettings>("audio", settings => $"vibration {settings.VibrationOn}");
        var before = Assert.Single(_actions.All<AudioSettings>()).VibrationOn;

        await Toggle("vibration").ExecuteAsync();
        await Toggle("vibration").ExecuteAsync();

        Assert.Equal([$"haptics {!before}", $"audio changed: vibration {!before}", $"haptics {before}", $"audio changed: vibration {before}"], _actions.Events);
        Assert.Equal(before, _actions.Haptics.Enabled);
    }

    public static TheoryData<string, int> MissingOrDoubled => new()
    {
        // toggle, records stored when it runs
        { "ambient", 0 }, { "sound", 0 }, { "vibration", 0 }, { "imperial", 0 },
        { "ambient", 2 }, { "sound", 2 }, { "vibration", 2 }, { "imperial", 2 },
    };

    [Theory]
    [MemberData(nameof(MissingOrDoubled))]
    public async Task Without_exactly_one_settings_record_a_toggle_fails_and_writes_nothing(string toggle, int records)
    {
        // Taken after the record was deleted or added, so the later comparison covers the toggle
        // alone.
        var written = await Stored(toggle, records);

        await Assert.ThrowsAsync<InvalidOperationException>(() => Toggle(toggle).ExecuteAsync());

        Assert.Equal(written, toggle == "imperial" ? Lines(_actions.All<MetricSettings>()) : Lines(_actions.All<AudioSettings>()));
        // Haptics switches are recorded here too, so a failing vibration toggle must not have
        // reached them.
        Assert.Empty(_actions.Events);
    }

    /// <summary>Leaves no record of the toggle's type, or adds a second one; gives the records as they then stand.</summary>
    private async Task<List<string>> Stored(string toggle, int records)
    {
        if (toggle == "imperial")
        {
            var metric = _actions.Of<MetricSettings>();
            if (records == 0)
            {
                await metric.DeleteAsync(_ => true);
            }
            else
            {
                await metric.CreateAsync(new MetricSettings { UseImperialSystem = false });
            }
            // Watching starts after the setup, which keeps the deletion or creation above out of
            // Events.
            _actions.Watch<MetricSettings>("metric", settings => settings.Id);
            return Lines(_actions.All<MetricSettings>());
        }
        var audio = _actions.Of<AudioSettings>();
        if (records == 0)
        {
            await audio.DeleteAsync(_ => true);
        }
        else
        {
            // Both categories are filled in because Lines reads CategoryStatus without a null
            // check.
            await audio.CreateAsync(new AudioSettings
            {
                CategoryStatus = new() { [AudioCategory.AmbientSound] = false, [AudioCategory.SoundEffects] = false },
                CategoryVolumes = new() { [AudioCategory.AmbientSound] = 0.5f, [AudioCategory.SoundEffects] = 0.5f },
            });
        }
        _actions.Watch<AudioSettings>("audio", settings => settings.Id);
        return Lines(_actions.All<AudioSettings>());
    }

    /// <summary>
    /// Sorted, so that only contents count and not the order in which the repository returns the
    /// records.
    /// </summary>
    private static List<string> Lines(IEnumerable<MetricSettings> records) =>
        records.Select(record => $"{record.Id} {record.UseImperialSystem}").Order(StringComparer.Ordinal).ToList();

    private static List<string> Lines(IEnumerable<AudioSettings> records) =>
        records.Select(record => $"{record.Id} {record.VibrationOn} {string.Join(",", record.CategoryStatus!.Values)}").Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// A fresh id each time lets two presets share a name, as the Twin pair does.
    /// </summary>
    private static GraphicsConfiguration Preset(string name, int targetFps) => new(Guid.NewGuid().ToString(), name, "Graphics_" + name, 1f, targetFps, 30, 5f, 1);

    /// <summary>
    /// The name high fails on case, Medium has no preset and Twin has two; only a name with exactly
    /// one exact match is stored.
    /// </summary>
    public static TheoryData<string, string?> GraphicsNames => new()
    {
        // the name chosen, the preset stored afterwards (null: the seeded empty choice stays)
        { "High", "High 60" },
        { "high", null },
        { "Medium", null },
        { "Twin", null },
    };

    [Theory]
    [MemberData(nameof(GraphicsNames))]
    public async Task Graphics_store_the_one_preset_of_the_exact_name_whole_and_otherwise_change_nothing(string name, string? stored)
    {
        _actions.Put(Preset("Low", 30), Preset("High", 60), Preset("Twin", 30), Preset("Twin", 60));

        // Captured instead of asserted at once, so that success and failure share the check of the
        // stored choice.
        var failure = await Record.ExceptionAsync(() => _actions.Action<UpdateGraphicsSettingsAction>().ExecuteAsync(name));

        var current = Assert.Single(_actions.All<GraphicsSettings>()).CurrentConfig;
        Assert.Equal(stored, current == null ? null : $"{current.GraphicConfigName} {current.TargetFps}");
        if (stored == null)
        {
            Assert.IsType<InvalidOperationException>(failure);
        }
        else
        {
            Assert.Null(failure);
            // Preset builds this text from the name, so finding it in the preferences shows that
            // the preset's other fields were saved and not just its name.
            Assert.Contains("\"Graphics_High\"", _actions.Store.Runtime.Preferences.GetString("GraphicsSettings"), StringComparison.Ordinal);
        }
    }

    public static TheoryData<int, int> TermsRecords => new()
    {
        // records stored, acceptances
        { 1, 1 },
        { 1, 2 },
        { 2, 1 },
    };

    [Theory]
    [MemberData(nameof(TermsRecords))]
    public async Task Accepting_the_terms_writes_true_into_the_first_record_each_time(int records, int acceptances)
    {
        if (records == 2)
        {
            _actions.Put(new LocalGameData { DeviceUniqueIdentifier = "second" });
        }
        _actions.Watch<LocalGameData>("local", data => data.TermsOfServiceAccepted);

        for (var i = 0; i < acceptances; i++)
        {
            await _actions.Action<AcceptTermsOfServiceAction>().ExecuteAsync();
        }

        // Accepting twice announces twice: the write is made even when the flag is already true.
        Assert.Equal(Enumerable.Repeat("local changed: True", acceptances), _actions.Events);
        Assert.Equal(records, _actions.All<LocalGameData>().Count);
        // With two records stored, exactly one may be marked.
        Assert.Single(_actions.All<LocalGameData>(), data => data.TermsOfServiceAccepted);
    }

    [Fact]
    public async Task Accepting_the_terms_without_a_record_fails_and_creates_none()
    {
        await _actions.Of<LocalGameData>().DeleteAsync(_ => true);

        await Assert.ThrowsAsync<InvalidOperationException>(() => _actions.Action<AcceptTermsOfServiceAction>().ExecuteAsync());

        // Deleting after the seeding leaves the repository empty; reading it here doesn't seed it
        // again.
        Assert.Empty(_actions.All<LocalGameData>());
    }
}
