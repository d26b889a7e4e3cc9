/*
 * Checks how picture keys are cut into lower-case words at capitals, separators and digits, and
 * how a search word is matched against them.
 */
using Tidecall.Client.Art;

namespace Tidecall.Client.Tests.Art;

public sealed class KeyWordsTests
{
    [Theory]
    [InlineData("FreePack_Small", "free pack small")]
    [InlineData("lure-spinner2blue", "lure spinner blue")]
    [InlineData("P_rainbowtrout", "p rainbowtrout")]
    [InlineData("XP", "xp")]
    [InlineData("", "")]
    public void Keys_split_into_lower_case_words(string key, string words) =>
        Assert.Equal(words, string.Join(' ', KeyWords.Split(key)));

    /// <summary>
    /// The search word must touch an edge of a key word: "bass" ends "seabass", but "pike" sits
    /// inside "spiked" and is refused.
    /// </summary>
    [Theory]
    [InlineData("gems_pile", "gem", true)]
    [InlineData("fish_seabass", "bass", true)]
    [InlineData("fish_largemouth", "gem", false)]
    [InlineData("spiked_lure", "pike", false)]
    public void A_word_matches_at_the_start_or_end_of_a_key_word(string key, string word, bool expected) =>
        Assert.Equal(expected, KeyWords.Has(KeyWords.Split(key), word));
}
