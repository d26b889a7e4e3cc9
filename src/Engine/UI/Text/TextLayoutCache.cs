namespace Tidecall.Engine.UI.Text;

/// <summary>
/// Layouts labels made lately, found again by everything a label's layout is made from: a label whose text comes round
/// again (a distance reeled in and out, a percentage going up and down) draws the layout it made before instead of
/// parsing and laying out its text anew each time. A layout never changes once made, so one found here is the very
/// layout a fresh label would make, and labels may share it.
/// </summary>
/// <remarks>
/// Two generations of at most <see cref="GenerationSize"/> layouts each: a layout is added to the newer one; when that
/// is full it becomes the older one and the older one is emptied to take new layouts. A layout found in the older
/// generation is moved to the newer, so the layouts in use stay and the ones not asked for lately go. So at most
/// twice <see cref="GenerationSize"/> layouts are held (each a few hundred bytes): room for the values a running screen
/// comes back to (a reel's distances to the tenth, the percentages), while a text that never comes back (a countdown)
/// is let go after a while. Labels may be laid out on any thread: the generations are read and changed under a lock.
/// </remarks>
internal sealed class TextLayoutCache
{
    /// <summary>The layouts one generation holds.</summary>
    public const int GenerationSize = 1024;

    private readonly object _gate = new();
    private readonly int _generationSize;
    private Dictionary<Key, TextLayout> _newer;
    private Dictionary<Key, TextLayout> _older;

    public TextLayoutCache(int generationSize = GenerationSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(generationSize, 1);
        _generationSize = generationSize;
        _newer = new Dictionary<Key, TextLayout>(generationSize);
        _older = new Dictionary<Key, TextLayout>(generationSize);
    }

    /// <summary>The cache every label shares.</summary>
    public static TextLayoutCache Shared { get; } = new();

    /// <summary>The layouts held now, in both generations.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _newer.Count + _older.Count;
            }
        }
    }

    public bool TryGet(in Key key, out TextLayout layout)
    {
        lock (_gate)
        {
            if (_newer.TryGetValue(key, out layout!))
            {
                return true;
            }
            if (_older.Remove(key, out layout!))
            {
                AddNewer(key, layout);
                return true;
            }
            return false;
        }
    }

    public void Add(in Key key, TextLayout layout)
    {
        lock (_gate)
        {
            _older.Remove(key);
            _newer.Remove(key);
            AddNewer(key, layout);
        }
    }

    private void AddNewer(in Key key, TextLayout layout)
    {
        if (_newer.Count >= _generationSize)
        {
            // Emptied, not made again: the dictionaries keep their room, so turning a generation over allocates nothing.
            (_older, _newer) = (_newer, _older);
            _newer.Clear();
        }
        _newer[key] = layout;
    }

    /// <summary>
    /// Everything a label's layout is made from: its text with whether its markup is read, the metrics it is measured
    /// with, its size, how far it may shrink, whether it wraps, its alignment and its box.
    /// </summary>
    public readonly record struct Key(
        string Text,
        bool Markup,
        IFontMetrics Metrics,
        float FontSize,
        bool ShrinkToFit,
        float MinimumFontSize,
        bool Wrap,
        Alignment Alignment,
        float Width,
        float Height);
}
