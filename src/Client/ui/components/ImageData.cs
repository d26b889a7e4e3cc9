using System.Text.Json;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>One lure's picture and where it sorts among the lures.</summary>
public class LureElements
{
    public string LureName = string.Empty;
    public Sprite? LureSprite;
    public int UISortingOrder;
}

/// <summary>The lures' pictures by name, authored as the content "LuresImageData" (name, sprite key, sorting order).</summary>
public class LuresImageData
{
    public const string ContentKey = "LuresImageData";

    private readonly List<LureElements> _lureElements;
    private readonly EngineLog? _log;

    public LuresImageData(IEnumerable<LureElements> lureElements, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(lureElements);
        _lureElements = lureElements.ToList();
        _log = log;
    }

    /// <summary>The lures of the content, each picture loaded by its key; content that cannot be read gives none and is logged.</summary>
    public static LuresImageData Load(ContentStore content, EngineLog log) =>
        new(ImageDataContent.Read(content, log, ContentKey, (string? name, string? sprite, int order) =>
            new LureElements { LureName = name ?? string.Empty, LureSprite = ImageDataContent.SpriteOf(content, log, sprite), UISortingOrder = order }), log);

    /// <summary>The picture of the first lure of that name (exact); none, with a warning, when there is no such lure.</summary>
    public Sprite? GetIcon(string lureName)
    {
        var element = _lureElements.FirstOrDefault(lure => lure.LureName == lureName);
        if (element == null)
        {
            _log?.Warning($"[{nameof(LuresImageData)}] No picture for the lure \"{lureName}\".");
        }
        return element?.LureSprite;
    }

    public List<LureElements> GetLureContainersConfigData() => _lureElements;
}

/// <summary>One power-up's picture and where it sorts among the power-ups.</summary>
public class PowerUpElements
{
    private readonly string _powerUpName;
    private readonly Sprite? _powerUpSprite;
    private readonly int _UISortingOrder;

    public PowerUpElements(string powerUpName, Sprite? powerUpSprite, int uiSortingOrder)
    {
        _powerUpName = powerUpName;
        _powerUpSprite = powerUpSprite;
        _UISortingOrder = uiSortingOrder;
    }

    public string PowerUpName => _powerUpName;

    public Sprite? PowerUpSprite => _powerUpSprite;

    public int UISortingOrder => _UISortingOrder;
}

/// <summary>The power-ups' pictures by name, authored as the content "PowerUpsImageData" (name, sprite key, sorting order).</summary>
public class PowerUpsImageData
{
    public const string ContentKey = "PowerUpsImageData";

    private readonly List<PowerUpElements> _powerUpElements = new();
    private readonly EngineLog? _log;

    public PowerUpsImageData(IEnumerable<PowerUpElements>? powerUpElements = null, EngineLog? log = null)
    {
        _powerUpElements.AddRange(powerUpElements ?? []);
        _log = log;
    }

    /// <summary>The power-ups of the content, each picture loaded by its key; content that cannot be read gives none and is logged.</summary>
    public static PowerUpsImageData Load(ContentStore content, EngineLog log) =>
        new(ImageDataContent.Read(content, log, ContentKey, (string? name, string? sprite, int order) =>
            new PowerUpElements(name ?? string.Empty, ImageDataContent.SpriteOf(content, log, sprite), order)), log);

    public List<PowerUpElements> PowerUpElements => _powerUpElements;

    /// <summary>The picture of the first power-up of that name; none, with a warning, when there is no such power-up.</summary>
    public Sprite? GetIcon(string powerUpName)
    {
        var element = _powerUpElements.FirstOrDefault(powerUp => powerUp.PowerUpName == powerUpName);
        if (element == null)
        {
            _log?.Warning($"[{nameof(PowerUpsImageData)}] No picture for the power-up \"{powerUpName}\".");
        }
        return element?.PowerUpSprite;
    }
}

/// <summary>Reading the two picture lists: a JSON list of name, sprite key and sorting order.</summary>
internal static class ImageDataContent
{
    public static List<T> Read<T>(ContentStore content, EngineLog log, string key, Func<string?, string?, int, T> make)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(log);
        if (!content.TryLoadText(key, out var text))
        {
            log.Error($"[{key}] The content \"{key}\" is missing; no pictures are known.");
            return [];
        }
        try
        {
            var stored = JsonSerializer.Deserialize<List<JsonElement>>(text) ?? [];
            return stored.Where(entry => entry.ValueKind == JsonValueKind.Object).Select(entry => make(
                Text(entry, "LureName") ?? Text(entry, "PowerUpName"),
                Text(entry, "LureSprite") ?? Text(entry, "PowerUpSprite"),
                entry.TryGetProperty("UISortingOrder", out var order) && order.TryGetInt32(out var number) ? number : 0)).ToList();
        }
        catch (JsonException error)
        {
            log.Error($"[{key}] The content \"{key}\" could not be read; no pictures are known: {error.Message}");
            return [];
        }
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static Sprite? SpriteOf(ContentStore content, EngineLog log, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        var handle = content.Load<Sprite>(key);
        if (handle.Task.IsCompletedSuccessfully)
        {
            return handle.Task.Result;
        }
        // Observed here so that a missing picture is one warning, not an unobserved failure.
        _ = handle.Task.Exception;
        log.Warning($"[ImageData] The picture \"{key}\" could not be loaded.");
        return null;
    }
}
