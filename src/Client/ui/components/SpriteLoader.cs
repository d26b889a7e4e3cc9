using System.Collections.Concurrent;
using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>The authored sizes of a picture; their names are part of content keys.</summary>
public enum SpriteSizes
{
    XS = 0,
    S = 1,
    M = 2,
    L = 3,
    XL = 4,
}

/// <summary>
/// Pictures by content key, optionally at an authored size, remembered for the rest of the process so that
/// the many rows and tiles showing one picture load it once. A key the content store does not know answers
/// no picture, and that answer is remembered too.
/// </summary>
public static class SpriteLoader
{
    private static ConcurrentDictionary<string, Sprite?> _spriteCache = new(StringComparer.Ordinal);

    /// <summary>Where pictures come from; the content store of the engine whose frame is running when none is set.</summary>
    internal static Func<string, Task<Sprite>>? ContentLoader { get; set; }

    /// <summary>Forgets every picture and the content loader set by a test.</summary>
    internal static void ResetForTests()
    {
        _spriteCache = new ConcurrentDictionary<string, Sprite?>(StringComparer.Ordinal);
        ContentLoader = null;
    }

    /// <summary>The picture stored under exactly <paramref name="contentKey"/>; none when there is none.</summary>
    public static async Task<Sprite?> LoadSpriteAsync(string contentKey)
    {
        ArgumentNullException.ThrowIfNull(contentKey);
        if (_spriteCache.TryGetValue(contentKey, out var cached))
        {
            return cached;
        }
        var sprite = await LoadCoreAsync(contentKey);
        _spriteCache.TryAdd(contentKey, sprite);
        return sprite;
    }

    /// <summary>The picture of <paramref name="contentKey"/> at a size: the key K at size M is "K_M".</summary>
    public static Task<Sprite?> LoadSizedSpriteAsync(string contentKey, SpriteSizes spriteSizes) =>
        LoadSpriteAsync(SizedKey(contentKey, spriteSizes));

    /// <summary>
    /// As the sized load, with a wait that <paramref name="cancellationToken"/> can end: the call then fails as
    /// cancelled, and the load runs on without its answer being remembered.
    /// </summary>
    public static async Task<Sprite?> LoadSizedSpriteAsync(string contentKey, SpriteSizes spriteSizes,
        CancellationToken cancellationToken)
    {
        var key = SizedKey(contentKey, spriteSizes);
        if (_spriteCache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        var load = LoadCoreAsync(key);
        if (EngineRuntime.Current is { } runtime)
        {
            await runtime.Frames.WaitUntil(() => load.IsCompleted, cancellationToken);
        }
        else
        {
            await ((Task)load).WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            cancellationToken.ThrowIfCancellationRequested();
        }
        var sprite = await load;
        _spriteCache.TryAdd(key, sprite);
        return sprite;
    }

    private static string SizedKey(string contentKey, SpriteSizes spriteSizes)
    {
        ArgumentNullException.ThrowIfNull(contentKey);
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", contentKey, spriteSizes);
    }

    // An unknown key is an answer (no picture); any other failure of the content store is the caller's.
    private static async Task<Sprite?> LoadCoreAsync(string key)
    {
        var loader = ContentLoader ?? CurrentContent;
        try
        {
            return await loader(key);
        }
        catch (ContentNotFoundException)
        {
            return null;
        }
    }

    private static Task<Sprite> CurrentContent(string key) =>
        (EngineRuntime.Current?.Content ?? throw new InvalidOperationException(
            $"The picture \"{key}\" was asked for outside the engine's frame loop, where no content store is reachable."))
        .LoadAsync<Sprite>(key);
}
