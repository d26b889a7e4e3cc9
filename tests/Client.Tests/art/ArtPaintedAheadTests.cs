/*
 * Checks that pictures listed in a JSON file can be painted ahead on workers and are then shared
 * by later callers. Each test instance gets a temp folder of its own; ContentWithList writes the
 * list there and opens a ContentStore on it, and Dispose deletes the folder. The pictures are held
 * behind ArtContent's static methods, not in the store, so they outlive a single test and a test
 * of a first painting needs a key nobody has asked for yet.
 */
using Tidecall.Client.Art;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Tests.Art;

/// <summary>The pictures of the start-up are painted on workers from the listed keys, once, for the main thread to find.</summary>
public sealed class ArtPaintedAheadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-art-ahead", Guid.NewGuid().ToString("N"));

    public ArtPaintedAheadTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private ContentStore ContentWithList(string json)
    {
        File.WriteAllText(Path.Combine(_root, ArtContent.PaintedAheadKey + ".json"), json);
        return new ContentStore(_root);
    }

    [Fact]
    public void The_listed_pictures_are_painted_on_workers_and_kept_for_whoever_asks_next()
    {
        var keys = new[] { "ui_panel_ahead_S", "icon_star_ahead_M", "icon_level_ahead_S" };
        // The list repeats the first key and holds an empty one, so five entries must still leave
        // the three distinct pictures ready without failing the run.
        var content = ContentWithList($$"""{ "Keys": ["{{keys[0]}}", "{{keys[1]}}", "", "{{keys[0]}}", "{{keys[2]}}"] }""");

        ArtContent.PaintAheadAsync(content, workers: 3).Wait(TimeSpan.FromSeconds(60));

        foreach (var key in keys)
        {
            var first = ArtContent.Picture(key);
            Assert.Same(first, ArtContent.Picture(key));
            // Four bytes a pixel: red, green, blue and alpha.
            Assert.True(first.Width > 0 && first.Rgba.Length == first.Width * first.Height * 4);
        }
    }

    [Theory]
    [InlineData("{ \"Keys\": [ \"ui_panel\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Keys\": null }")]
    public void A_list_that_cannot_be_read_paints_nothing_and_fails_nothing(string json)
    {
        var painting = ArtContent.PaintAheadAsync(ContentWithList(json), workers: 2);

        Assert.True(painting.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(painting.IsCompletedSuccessfully);
    }

    [Fact]
    public void Many_threads_asking_for_one_new_picture_get_the_one_painting()
    {
        const string key = "icon_coin_together_L";
        // Holds the six tasks until the gate opens, so that their requests for the unpainted key
        // overlap.
        using var start = new ManualResetEventSlim();
        var askers = Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
        {
            start.Wait();
            return ArtContent.Picture(key);
        })).ToArray();

        start.Set();
        Task.WaitAll(askers, TimeSpan.FromSeconds(60));

        Assert.All(askers, asker => Assert.Same(askers[0].Result, asker.Result));
    }
}
