using System.Globalization;
using System.Text;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UI.Text;

namespace Cheats;

/// <summary>
/// The on-screen log of development builds: every error and exception of the engine's log, as a red block with
/// its stack trace, and the lines code sends with <see cref="Log(string, bool)"/>. One log exists per
/// application (its text and label are shared), it survives scene changes and keeps the newest
/// <see cref="MaxEntries"/> entries. Messages are shown as written: markup in them is escaped. Lines logged on
/// other threads reach the label on the main thread, in the next frame.
/// </summary>
public sealed class DebugMessageLogger : Behaviour
{
    /// <summary>How many entries the log keeps; the oldest go first.</summary>
    public const int MaxEntries = 200;

    private static readonly object Gate = new();
    private static readonly Queue<string> Entries = new();
    private static TextLabel? _debugText;
    private static EngineRuntime? _labelRuntime;
    private static bool _enabledInBuild;
    private static bool _dirty;

    /// <summary>The whole log as the label shows it.</summary>
    public static string LogText
    {
        get
        {
            lock (Gate)
            {
                return string.Concat(Entries);
            }
        }
    }

    /// <summary>Appends <paramref name="text"/> and a line break when <paramref name="showOnScreen"/>; otherwise nothing.</summary>
    public static void Log(string text, bool showOnScreen = true)
    {
        if (showOnScreen)
        {
            Append(RichText.Escape(text) + "\n");
        }
    }

    /// <summary>Appends <paramref name="text"/> in <paramref name="color"/> (its alpha dropped) when <paramref name="showOnScreen"/>.</summary>
    public static void Log(string text, Color color, bool showOnScreen = true)
    {
        if (showOnScreen)
        {
            Append("<color=#" + HexRgb(color) + ">" + RichText.Escape(text) + "</color>\n");
        }
    }

    public static void ClearLog()
    {
        lock (Gate)
        {
            Entries.Clear();
            _dirty = true;
        }
        RefreshIfOnMainThread();
    }

    /// <summary>Six hexadecimal digits RRGGBB of a colour, each component rounded from 0..1 to 0..255.</summary>
    public static string HexRgb(Color color)
    {
        static int Byte(float component) => (int)MathF.Round(Math.Clamp(component, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Byte(color.R):X2}{Byte(color.G):X2}{Byte(color.B):X2}");
    }

    /// <summary>The label this object's log shows in: the first active rich-text label on it or below it.</summary>
    protected override void Awake()
    {
        if (!Runtime.Application.IsDevelopmentBuild)
        {
            // Nothing of the log exists in a player's build.
            Enabled = false;
            return;
        }
        lock (Gate)
        {
            _enabledInBuild = true;
            _debugText = GameObject.GetComponentsInChildren<TextLabel>().FirstOrDefault(label => label.RichTextEnabled);
            _labelRuntime = Runtime;
            _dirty = true;
        }
    }

    protected override void Start() => Runtime.Scenes.KeepAcrossLoads(Transform.Root.GameObject);

    protected override void OnEnable() => Runtime.Log.LineLogged += OnLineLogged;

    protected override void OnDisable() => Runtime.Log.LineLogged -= OnLineLogged;

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            if (_labelRuntime == Runtime)
            {
                _debugText = null;
                _labelRuntime = null;
            }
        }
    }

    /// <summary>Forgets the log and its label, for a test that starts from an application with none.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Entries.Clear();
            _debugText = null;
            _labelRuntime = null;
            _enabledInBuild = false;
            _dirty = false;
        }
    }

    private static void OnLineLogged(LogEntry entry)
    {
        if (entry.Level is not (LogLevel.Error or LogLevel.Exception))
        {
            return;
        }
        var message = entry.Exception is { } exception
            ? $"{entry.Message}: {exception.GetType().Name}: {exception.Message}"
            : entry.Message;
        var stack = entry.Exception?.StackTrace ?? string.Empty;
        Append(new StringBuilder()
            .Append("<color=red>[").Append(entry.Level.ToString()).Append("]: ")
            .Append(RichText.Escape(message)).Append('\n')
            .Append(RichText.Escape(stack))
            .Append("</color>\n")
            .ToString());
    }

    private static void Append(string entry)
    {
        lock (Gate)
        {
            if (!_enabledInBuild)
            {
                return;
            }
            Entries.Enqueue(entry);
            while (Entries.Count > MaxEntries)
            {
                Entries.Dequeue();
            }
            _dirty = true;
        }
        RefreshIfOnMainThread();
    }

    private static void RefreshIfOnMainThread()
    {
        if (EngineRuntime.Current is { } current && current == _labelRuntime)
        {
            Refresh();
        }
    }

    // Main thread only: the label is a scene object.
    private static void Refresh()
    {
        TextLabel? label;
        string text;
        lock (Gate)
        {
            if (!_dirty)
            {
                return;
            }
            _dirty = false;
            label = _debugText;
            text = string.Concat(Entries);
        }
        if (label != null && !label.IsDestroyed)
        {
            label.Text = text;
        }
    }
}
