/*
 * Checks what TextLayoutCache keeps, what it lets go and how it behaves under concurrent use. The
 * tests build keys and layouts from the same text with matching helpers, so a layout's own line
 * text tells whether the right entry came back.
 */
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;

namespace Tidecall.Engine.Tests.UI.Text;

public sealed class TextLayoutCacheTests
{
    /// <summary>
    /// Shared by all keys on purpose: FixedFontMetrics has no equality of its own, so another
    /// instance makes another key, as the first test checks at its end.
    /// </summary>
    private static readonly IFontMetrics Metrics = new FixedFontMetrics();

    private static TextLayoutCache.Key KeyOf(string text) =>
        new(text, true, Metrics, 20f, true, 10f, true, Alignment.UpperLeft, 100f, 50f);

    private static TextLayout LayoutOf(string text) =>
        TextLayout.Create(RichText.Parse(text), Metrics, 20f, true, 100f, 100f, 50f, Alignment.UpperLeft);

    [Fact]
    public void Layouts_in_use_stay_while_those_not_asked_for_are_let_go_and_the_bound_holds()
    {
        var cache = new TextLayoutCache(generationSize: 4);
        var kept = LayoutOf("kept");
        cache.Add(KeyOf("kept"), kept);
        var dropped = LayoutOf("dropped");
        cache.Add(KeyOf("dropped"), dropped);

        // Asking for "kept" in each round is what keeps it alive while 40 newer layouts pass
        // through. The count may reach 8, twice the generation size of 4, and "dropped", never
        // asked for, has to be gone afterwards.
        for (int i = 0; i < 40; i++)
        {
            cache.Add(KeyOf($"{i} m"), LayoutOf($"{i} m"));
            Assert.True(cache.TryGet(KeyOf("kept"), out var found));
            Assert.Same(kept, found);
            Assert.InRange(cache.Count, 1, 8);
        }

        Assert.False(cache.TryGet(KeyOf("dropped"), out _));
        Assert.False(cache.TryGet(KeyOf("0 m"), out _));
        Assert.True(cache.TryGet(KeyOf("39 m"), out var last));
        Assert.Equal("39 m", last.Lines.Single().Text);
        // A key differing in any part is another layout's.
        Assert.False(cache.TryGet(KeyOf("39 m") with { Width = 99f }, out _));
        Assert.False(cache.TryGet(KeyOf("39 m") with { Metrics = new FixedFontMetrics() }, out _));
    }

    [Fact]
    public void Labels_laid_out_on_several_threads_at_once_each_find_their_own_texts_layout()
    {
        var cache = new TextLayoutCache(generationSize: 16);
        Parallel.For(0, 8, thread =>
        {
            // Each thread cycles through 40 texts of its own, 320 in all against a limit of 32, so
            // entries are pushed out while others are read. A miss is therefore normal at any time
            // and is answered by laying the text out again.
            for (int i = 0; i < 2_000; i++)
            {
                string text = $"{thread}.{i % 40}";
                var key = KeyOf(text);
                if (!cache.TryGet(key, out var layout))
                {
                    layout = LayoutOf(text);
                    cache.Add(key, layout);
                }
                Assert.Equal(text, layout.Lines.Single().Text);
            }
        });
        Assert.InRange(cache.Count, 1, 32);
    }
}
