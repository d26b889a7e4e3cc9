/*
 * Checks what the static SpriteLoader keeps and what it asks for again. The constructor resets the
 * shared state and points ContentLoader at Load, which counts requests by key in _loads and picks
 * an outcome from the key's prefix: not found, I/O error, a task the test finishes through
 * _pending, or a finished sprite. A test then loads through SpriteLoader and compares the counts,
 * since a request answered from the cache leaves _loads unchanged. Dispose resets again because
 * the static state outlives the test object.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>The process-wide picture cache over a fake content store that counts its loads; one test at a time owns the cache.</summary>
[Collection(nameof(SpriteLoaderTests))]
[CollectionDefinition(nameof(SpriteLoaderTests), DisableParallelization = true)]
public sealed class SpriteLoaderTests : IDisposable
{
    private readonly Dictionary<string, int> _loads = [];
    private readonly Dictionary<string, TaskCompletionSource<Sprite>> _pending = [];

    public SpriteLoaderTests()
    {
        SpriteLoader.ResetForTests();
        SpriteLoader.ContentLoader = Load;
    }

    public void Dispose() => SpriteLoader.ResetForTests();

    /// <summary>Knows every key but those starting with "missing"; keys starting with "slow" wait for the test.</summary>
    private Task<Sprite> Load(string key)
    {
        // Counted before the outcome is chosen, so failed and unfinished loads are counted too.
        _loads[key] = _loads.GetValueOrDefault(key) + 1;
        if (key.StartsWith("missing", StringComparison.Ordinal))
        {
            return Task.FromException<Sprite>(new ContentNotFoundException(key));
        }
        if (key.StartsWith("broken", StringComparison.Ordinal))
        {
            return Task.FromException<Sprite>(new IOException("disk gone"));
        }
        if (key.StartsWith("slow", StringComparison.Ordinal))
        {
            // Continuations are queued instead of running inside SetResult, so awaiting code does
            // not run in the middle of the test's call. A repeated request for a key replaces its
            // entry in _pending.
            var pending = new TaskCompletionSource<Sprite>(TaskCreationOptions.RunContinuationsAsynchronously);
            _pending[key] = pending;
            return pending.Task;
        }
        return Task.FromResult(new Sprite(key, new Vector2(16f), Vector4.Zero));
    }

    [Theory]
    [InlineData(SpriteSizes.XS, "icon_gem_XS")]
    [InlineData(SpriteSizes.M, "icon_gem_M")]
    [InlineData(SpriteSizes.XL, "icon_gem_XL")]
    public async Task A_sized_load_asks_for_the_key_with_its_size_and_a_plain_load_of_that_key_answers_from_the_cache(SpriteSizes size, string fullKey)
    {
        var sized = await SpriteLoader.LoadSizedSpriteAsync("icon_gem", size);
        var plain = await SpriteLoader.LoadSpriteAsync(fullKey);

        Assert.Equal(fullKey, sized!.Key);
        Assert.Same(sized, plain);
        // Comparing the whole dictionary also proves that the bare key icon_gem was not requested.
        Assert.Equal(new Dictionary<string, int> { [fullKey] = 1 }, _loads);
    }

    [Fact]
    public async Task A_missing_key_answers_no_picture_twice_with_one_load_and_a_failing_store_caches_nothing()
    {
        Assert.Null(await SpriteLoader.LoadSpriteAsync("missing_icon"));
        Assert.Null(await SpriteLoader.LoadSpriteAsync("missing_icon"));
        Assert.Equal(1, _loads["missing_icon"]);

        await Assert.ThrowsAsync<IOException>(() => SpriteLoader.LoadSpriteAsync("broken_icon"));
        await Assert.ThrowsAsync<IOException>(() => SpriteLoader.LoadSpriteAsync("broken_icon"));
        // An IOException reaches the caller and is not remembered, so the second call asks the
        // store again.
        Assert.Equal(2, _loads["broken_icon"]);
    }

    [Fact]
    public async Task A_cancelled_sized_load_fails_as_cancelled_and_leaves_the_key_to_be_loaded_again()
    {
        using var cancel = new CancellationTokenSource();
        var first = SpriteLoader.LoadSizedSpriteAsync("slow_lure", SpriteSizes.L, cancel.Token);

        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
        // Finishes the first load after its caller has been cancelled; the sprite that arrives
        // late is not what answers the next call.
        _pending["slow_lure_L"].SetResult(new Sprite("slow_lure_L", new Vector2(16f), Vector4.Zero));
        var second = SpriteLoader.LoadSizedSpriteAsync("slow_lure", SpriteSizes.L, CancellationToken.None);
        // The second call has put a fresh source under the key by now. Had it not reached the
        // store, this would be the source completed above and SetResult would throw.
        _pending["slow_lure_L"].SetResult(new Sprite("slow_lure_L", new Vector2(16f), Vector4.Zero));

        Assert.Equal("slow_lure_L", (await second)!.Key);
        Assert.Equal(2, _loads["slow_lure_L"]);
        Assert.NotNull(await SpriteLoader.LoadSpriteAsync("slow_lure_L"));
        Assert.Equal(2, _loads["slow_lure_L"]);
    }
}
