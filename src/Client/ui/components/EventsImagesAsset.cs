using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>The pictures of one live event.</summary>
public sealed record EventsImages(string EventName, Sprite? BackgroundSprite, Sprite? ForegroundSprite, Sprite? IconSprite,
    Sprite? LogoIconSprite);

/// <summary>The pictures of the live events, by event name (exact, case-sensitive).</summary>
public sealed class EventsImagesAsset
{
    /// <summary>The content key of the game's table; its source is the resource of the same name.</summary>
    public const string ContentKey = "EventsImagesAsset";

    private readonly List<EventsImages> _eventsImageElements;

    public EventsImagesAsset(IEnumerable<EventsImages> eventsImageElements)
    {
        ArgumentNullException.ThrowIfNull(eventsImageElements);
        _eventsImageElements = eventsImageElements.ToList();
    }

    public IReadOnlyList<EventsImages> GetEventsImageElements() => _eventsImageElements;

    public Sprite? GetBackgroundSprite(string eventName) => Find(eventName).BackgroundSprite;

    public Sprite? GetForegroundSprite(string eventName) => Find(eventName).ForegroundSprite;

    public Sprite? GetIconSprite(string eventName) => Find(eventName).IconSprite;

    public Sprite? GetLogoIconSprite(string eventName) => Find(eventName).LogoIconSprite;

    // The screens only ask for events of the table; a name outside it is a content fault worth naming.
    private EventsImages Find(string eventName) =>
        _eventsImageElements.FirstOrDefault(entry => string.Equals(entry.EventName, eventName, StringComparison.Ordinal))
        ?? throw new KeyNotFoundException($"The event \"{eventName}\" has no pictures in {ContentKey}.");
}
