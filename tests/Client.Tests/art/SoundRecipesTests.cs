/*
 * Checks the sounds made in code, both as samples and as the answer to the names the game plays.
 * SoundRecipes.All gives the clips and how to make them, while SoundRecipes.Sounds maps a played
 * name to a clip name, a category and a loop flag. The sample tests go through Make; the name test
 * gathers names from SoundEffect, the client's source text and the ambience content, then follows
 * each one to a clip. That scan reads source files from disk, so it must run beneath a folder that
 * holds src/Client.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Helpers.Audio;
using Tidecall.Client.Art;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Tests.Art;

public sealed class SoundRecipesTests
{
    public static TheoryData<string, float, float> Sounds => new()
    {
        // name, shortest and longest length in seconds
        { "click", 0.02f, 0.1f },
        { "splash", 0.5f, 1.5f },
        { "reel", 0.2f, 0.6f },
        { "swish", 0.3f, 0.7f },
        { "plop", 0.2f, 0.6f },
        { "linetaut", 0.15f, 0.5f },
        { "coins", 0.3f, 0.8f },
        { "waterambience", 4f, 10f },
    };

    /// <summary>
    /// Single throws unless exactly one clip has the name, so a missing or doubled clip fails the
    /// test here. Case is ignored, unlike in the name lookup further down.
    /// </summary>
    private static float[] Make(string name) =>
        SoundRecipes.All.Single(s => string.Equals(s.ClipName, name, StringComparison.OrdinalIgnoreCase)).Make();

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_is_audible_in_range_and_the_same_every_time(string name, float shortest, float longest)
    {
        var samples = Make(name);

        Assert.InRange(samples.Length / (float)SoundRecipes.SampleRate, shortest, longest);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(samples.Max(MathF.Abs) > 0.2f, $"{name} is too quiet.");
        // Makes the sound a second time and compares all samples, so a recipe that uses noise has
        // to repeat it exactly.
        Assert.Equal(samples, Make(name));
    }

    /// <summary>
    /// The water ambience is not listed because it loops: fading out would leave a dip at each
    /// join.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("splash")]
    [InlineData("swish")]
    [InlineData("plop")]
    [InlineData("linetaut")]
    [InlineData("coins")]
    public void One_shot_sounds_fade_out_instead_of_ending_in_a_crack(string name)
    {
        var samples = Make(name);
        // The last twentieth of the clip; of 2000 samples, the last 100.
        var tail = samples[^(samples.Length / 20)..];

        Assert.True(tail.Max(MathF.Abs) < 0.05f, $"{name} ends at {tail.Max(MathF.Abs)}.");
    }

    /// <summary>
    /// Names the game plays: every name of <see cref="SoundEffect"/>, every name written out where the client's
    /// code plays a sound or hands one to a banner, and every ambient track the location scenes' content names.
    /// </summary>
    private static IEnumerable<(string Name, string Where)> PlayedNames()
    {
        // Constants count as static fields in reflection, so they are found too, and a static
        // field is read with a null target.
        foreach (var field in typeof(SoundEffect).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(string)))
        {
            yield return ((string)field.GetValue(null)!, "SoundEffect." + field.Name);
        }
        // Three shapes of source text are matched: the arguments of AudioManager.Play up to the
        // closing bracket and semicolon, a literal second argument of TextViewComponent.Setup, and
        // a literal assigned to something ending in Sound. A call written in another shape is not
        // seen, so a new way of playing sounds needs its own alternative here.
        var played = new Regex("""AudioManager\.Play\((?<arg>[^;]*)\)\s*;|TextViewComponent\.Setup\([^,;]+,\s*"(?<banner>\w+)"|Sound\s*=\s*"(?<const>\w+)"\s*;""");
        var literal = new Regex(@"""(?<name>\w+)""");
        // The audio facade's own folder names categories, not sounds; its sound names come from SoundEffect above.
        var facade = Path.Combine(ClientSources(), "core", "audio");
        foreach (var file in Directory.EnumerateFiles(ClientSources(), "*.cs", SearchOption.AllDirectories).Where(f => !f.StartsWith(facade)))
        {
            foreach (Match call in played.Matches(File.ReadAllText(file)))
            {
                var where = Path.GetFileName(file);
                // A Play argument may hold several literals: Play(won ? "A" : "B") yields both A
                // and B, and one without a literal yields nothing. The other two shapes capture a
                // single name directly.
                foreach (var name in call.Groups["arg"].Success
                    ? literal.Matches(call.Groups["arg"].Value).Select(m => m.Groups["name"].Value)
                    : [call.Groups["banner"].Success ? call.Groups["banner"].Value : call.Groups["const"].Value])
                {
                    yield return (name, where);
                }
            }
        }
        using var ambience = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentStore.DefaultContentRoot, "AmbientSoundScenes.json")));
        foreach (var scene in ambience.RootElement.EnumerateArray())
        {
            foreach (var track in scene.GetProperty("SoundTracksNameList").EnumerateArray())
            {
                yield return (track.GetString()!, "AmbientSoundScenes " + scene.GetProperty("Name").GetString());
            }
        }
    }

    private static string ClientSources()
    {
        // Climbs from the test assembly's folder to the root of the drive and takes the nearest
        // parent that holds src/Client, so the build output may lie at any depth below it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Client");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No src/Client folder above the test assembly.");
    }

    [Fact]
    public void Every_sound_the_game_plays_and_every_ambient_track_of_the_content_resolves_to_a_clip_made_in_code()
    {
        var clips = SoundRecipes.All.Select(recipe => recipe.ClipName).ToHashSet(StringComparer.Ordinal);
        // ToDictionary throws on a repeated key, so two sounds with the same name fail the test at
        // this point.
        var sounds = SoundRecipes.Sounds.ToDictionary(sound => sound.Name, sound => sound.ClipName, StringComparer.Ordinal);
        var names = PlayedNames().ToList();

        // A name must pass two lookups, from sound to clip name and from clip name to recipe. Both
        // are case-sensitive, and a failure is listed with the place that plays it.
        var unresolved = names
            .Where(played => !sounds.TryGetValue(played.Name, out var clip) || !clips.Contains(clip))
            .Select(played => $"{played.Name} ({played.Where})")
            .Distinct()
            .ToList();

        Assert.Empty(unresolved);
        // The scan found what it is meant to: names written out in the code and the content's tracks.
        Assert.Contains(names, played => played.Name == "CatchWin" && played.Where == "CatchSubView.cs");
        Assert.Contains(names, played => played.Name == "FailScreen" && played.Where == "DuelEndedSubView.cs");
        Assert.Contains(names, played => played.Name == "NewFish" && played.Where == "GameplayView.cs");
        Assert.Contains(names, played => played.Name == "UpgradeFish" && played.Where == "LurePopupView.cs");
        Assert.Contains(names, played => played.Name == SoundRecipes.AmbientWater && played.Where.StartsWith("AmbientSoundScenes "));
    }

    [Fact]
    public void The_ambient_water_and_the_held_reel_loop_in_their_own_categories_and_the_rest_play_once_as_effects()
    {
        var looping = SoundRecipes.Sounds.Where(sound => sound.Loop).Select(sound => (sound.Name, sound.Category));

        // The comparison is ordered: the reel must come before the water in SoundRecipes.Sounds,
        // and no other sound may loop.
        Assert.Equal([("Reeling", AudioCategory.SoundEffects), (SoundRecipes.AmbientWater, AudioCategory.AmbientSound)], looping);
        Assert.All(SoundRecipes.Sounds.Where(sound => !sound.Loop), sound => Assert.Equal(AudioCategory.SoundEffects, sound.Category));
    }

    [Fact]
    public void The_water_ambience_joins_its_end_to_its_start_without_a_step()
    {
        var samples = SoundRecipes.WaterAmbience();
        // Pairs each sample with the next, giving one step fewer than there are samples; the step
        // from last to first is left for the check below.
        var steps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).ToList();

        // The join counts as smooth when it is no larger than the largest step already inside the
        // clip.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= steps.Max(), "The loop jumps where it joins.");
        Assert.True(samples.Max(MathF.Abs) > 0.2f, "The ambience is too quiet.");
    }
}
