using System.Collections.Concurrent;
using System.Numerics;
using Tidecall.Client.Fishing.Fish;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Art;

/// <summary>
/// Puts the pictures and models made in code into a content store, so that both hosts load the same
/// things by key: any key gives a <see cref="Sprite"/> and its <see cref="SpritePixels"/>, "P_" + K the fish
/// template of content key K, "Location_" + K the scenery of place K, and "Rod", "Lure" and "Bobber" their models, the water effects of <see cref="EffectModels"/> and the screens' bursts of <see cref="UIEffectModels"/>;
/// the display tables and the debug canvas built from these pictures are registered with them.
/// Pictures are painted once per key and kept.
/// </summary>
public static class ArtContent
{
    private static readonly ConcurrentDictionary<string, Lazy<SpritePixels>> Pictures = new(StringComparer.Ordinal);

    /// <summary>The content listing the pictures the way to the home screen shows, in the order they are first drawn.</summary>
    public const string PaintedAheadKey = "ArtPaintedAhead";

    public static void Register(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.RegisterPrefix<SpritePixels>("", Picture);
        content.RegisterPrefix<Sprite>("", SpriteOf);
        NavigationIcons.Register(content);
        content.RegisterPrefix<GameObject>(Models.FishPrefix, key => key.Length > Models.FishPrefix.Length ? FishTemplate.Create(content, key[Models.FishPrefix.Length..]) : null);
        content.RegisterPrefix<GameObject>(LocationScenery.Prefix, key => LocationScenery.Create(key[LocationScenery.Prefix.Length..]));
        content.Register(Models.RodKey, Models.Rod);
        content.Register(Models.LureKey, Models.Lure);
        content.Register(Models.BobberKey, Models.Bobber);
        foreach (var (key, make) in EffectModels.All)
        {
            content.Register(key, make);
        }
        foreach (var (key, make) in UIEffectModels.All)
        {
            content.Register(key, make);
        }
        Ui.Components.DisplayAssets.Register(content);
        Ui.Components.DebugCanvasLayout.Register(content);
        Screens.Gameplay.GameplayLayouts.Register(content);
        UI.MVVM.PlayerCardScreen.PlayerCardLayouts.Register(content);
        Screens.Locations.Licences.LicenseScreens.Register(content);
        new TidecallClient.Ui.Views.SearchForOpponentLayout().Register(content);
        new TidecallClient.Ui.Views.SearchForOpponentComponentLayout().Register(content);
        new Screens.Home.Offers.OfferCardLayout().Register(content);
    }

    /// <summary>
    /// The painted picture of a key (cached for the rest of the process). Painted once even when several threads ask
    /// at the same time: a thread that asks while another paints it waits for that painting.
    /// </summary>
    public static SpritePixels Picture(string key) =>
        Pictures.GetOrAdd(key, static k => new Lazy<SpritePixels>(() =>
        {
            var canvas = SpriteRecipes.Draw(k);
            return new SpritePixels(canvas.Width, canvas.Height, canvas.ToRgba());
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Paints, on worker threads, the pictures that <see cref="PaintedAheadKey"/> lists, in its order, so that the
    /// main thread finds them made when the splash and the home screen ask for them instead of painting them
    /// between frames. A list that is missing or unreadable paints nothing: every picture is still painted when
    /// it is first asked for.
    /// </summary>
    public static Task PaintAheadAsync(ContentStore content, int workers)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!content.TryLoadText(PaintedAheadKey, out var text))
        {
            return Task.CompletedTask;
        }
        List<string> keys;
        try
        {
            keys = System.Text.Json.JsonSerializer.Deserialize<PaintedAhead>(text)?.Keys?.Where(key => !string.IsNullOrEmpty(key)).Select(key => key!).ToList() ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            return Task.CompletedTask;
        }
        int next = -1;
        var painters = new Task[Math.Clamp(workers, 1, Math.Max(1, keys.Count))];
        for (int i = 0; i < painters.Length; i++)
        {
            // Each worker takes the next picture of the list, so the first ones asked for are the first made.
            painters[i] = Task.Run(() =>
            {
                for (int at = Interlocked.Increment(ref next); at < keys.Count; at = Interlocked.Increment(ref next))
                {
                    try
                    {
                        // The navigation bar's icons have a painter of their own.
                        if (keys[at].StartsWith(NavigationIcons.Prefix, StringComparison.Ordinal))
                        {
                            NavigationIcons.Picture(keys[at]);
                        }
                        else
                        {
                            Picture(keys[at]);
                        }
                    }
                    catch (Exception)
                    {
                        // A picture that cannot be painted fails again where it is asked for, and is reported there;
                        // the rest of the list is still painted.
                    }
                }
            });
        }
        return Task.WhenAll(painters);
    }

    private sealed record PaintedAhead(List<string?>? Keys);

    /// <summary>The sprite of a key: its picture's size, and round corners kept when a panel is sliced.</summary>
    public static Sprite SpriteOf(string key)
    {
        var picture = Picture(key);
        var border = SpriteRecipes.KindOf(SpriteRecipes.SplitSize(key).BaseKey) == PictureKind.Panel
            ? new Vector4(SpriteRecipes.PanelRadius)
            : Vector4.Zero;
        return new Sprite(key, new Vector2(picture.Width, picture.Height), border);
    }
}
