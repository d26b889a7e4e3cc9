using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>The server clock of a test: it reads what the test sets.</summary>
internal sealed class SettableClock : ITimeSynchronizationService
{
    public DateTime Now { get; set; } = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    public void InitializeTime(long serverTime) => Now = DateTimeOffset.FromUnixTimeMilliseconds(serverTime).UtcDateTime;

    public long CurrentTimeStamp => new DateTimeOffset(Now).ToUnixTimeMilliseconds();

    public DateTime CurrentDateTimeUtc => Now;

    public Action<long>? OnTimerTick { get; set; }
}

/// <summary>
/// A headless host with one live scene, the build's translations and the engine's error and warning lines, for
/// widgets built by hand: their authored fields set directly, their injected services handed in.
/// </summary>
internal sealed class WidgetFixture : IDisposable
{
    public WidgetFixture()
    {
        Scene = Host.Runtime.Scenes.CreateScene("MenuV3");
        Localization = new LocalizationManager(Host.Runtime.Content, Host.Runtime.Preferences, Host.Runtime.Log);
        Host.Runtime.Log.LineLogged += entry =>
        {
            if (entry.Level is LogLevel.Error or LogLevel.Warning)
            {
                Problems.Add(entry.Message);
            }
        };
    }

    public HeadlessHost Host { get; } = new();

    public EngineRuntime Runtime => Host.Runtime;

    public Scene Scene { get; }

    public LocalizationManager Localization { get; }

    /// <summary>The error and warning lines of the engine log, in order.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>A label that shows the translation of <paramref name="key"/> once live.</summary>
    public TextLabel TranslatedLabel(string name, string key)
    {
        var label = UIObject.Create<TextLabel>(name);
        var localized = label.AddComponent<LocalizedText>();
        localized.Manager = Localization;
        localized.LocalizationKey = key;
        return label;
    }

    /// <summary>Brings an object to life in the scene (awake and enabled now, started at the next frame).</summary>
    public T Add<T>(T component) where T : Component
    {
        Scene.Add(component.GameObject.Transform.Root.GameObject);
        return component;
    }

    public void Dispose() => Host.Dispose();
}
