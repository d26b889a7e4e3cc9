using Tidecall.Client.Art;

namespace Tidecall.Client.Tests.Art;

public sealed class SoundRecipesTests
{
    public static TheoryData<string, float, float> Sounds => new()
    {
        // name, shortest and longest length in seconds
        { "click", 0.02f, 0.1f },
        { "splash", 0.5f, 1.5f },
        { "reel", 0.2f, 0.6f },
    };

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
        Assert.Equal(samples, Make(name));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("splash")]
    public void One_shot_sounds_fade_out_instead_of_ending_in_a_crack(string name)
    {
        var samples = Make(name);
        var tail = samples[^(samples.Length / 20)..];

        Assert.True(tail.Max(MathF.Abs) < 0.05f, $"{name} ends at {tail.Max(MathF.Abs)}.");
    }
}
