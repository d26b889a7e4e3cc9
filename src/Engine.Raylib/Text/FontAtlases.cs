using Raylib_cs;
using Tidecall.Engine.UI.Text;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Text;

/// <summary>
/// One glyph atlas per font style and pixel size, holding every code point the drawn texts need.
/// An atlas starts with Latin letters (accented ones included) and is rebuilt with the union when
/// a text brings a code point it lacks. Without a font file, raylib's own font is used.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    private readonly Dictionary<(bool Bold, int Size), Atlas> _atlases = new();
    private readonly Func<bool, string?> _findFile;
    private readonly float _emToPixelHeight;

    private sealed class Atlas
    {
        public Font Font;
        public HashSet<int> Codepoints = new();
        public bool Owned;
    }

    /// <param name="findFile">The font file of a style, or none; fontconfig's DejaVu Sans by default.</param>
    /// <param name="emToPixelHeight">
    /// Ascender-to-descender height of the font per unit of font size. raylib sizes an atlas by that height,
    /// while labels are measured by font size (the em), so atlases are built this much larger to draw glyphs
    /// exactly as wide as the layout measured them. By default it is read from the located font's metrics.
    /// </param>
    public FontAtlases(Func<bool, string?>? findFile = null, float? emToPixelHeight = null)
    {
        _findFile = findFile ?? (bold => bold ? FontLocator.BoldFontFile ?? FontLocator.RegularFontFile : FontLocator.RegularFontFile);
        _emToPixelHeight = emToPixelHeight ??
                           (FontLocator.DefaultMetrics.FontFile != null ? FontLocator.DefaultMetrics.LineHeight(1f) : 1f);
    }

    /// <summary>Code points every atlas starts with: printable ASCII, Latin-1, Latin Extended-A and common punctuation.</summary>
    public static IReadOnlyList<int> BaseCodepoints { get; } = BuildBase();

    /// <summary>Counts the atlases built so far: it changes whenever one is built or rebuilt.</summary>
    public int Generation { get; private set; }

    /// <summary>True when the atlases are made from a TTF file rather than raylib's own font.</summary>
    public bool HasFontFile(bool bold) => _findFile(bold) != null;

    /// <summary>
    /// The atlas of a style and font size that holds every code point of <paramref name="text"/>; draw with
    /// its <c>BaseSize</c> as the size.
    /// </summary>
    public Font Get(string text, bool bold, float size)
    {
        int pixels = PixelHeight(size);
        if (!_atlases.TryGetValue((bold, pixels), out var atlas))
        {
            atlas = new Atlas();
            atlas.Codepoints.UnionWith(BaseCodepoints);
            AddCodepoints(atlas.Codepoints, text);
            Load(atlas, bold, pixels);
            _atlases[(bold, pixels)] = atlas;
            return atlas.Font;
        }
        if (atlas.Owned && AddCodepoints(atlas.Codepoints, text))
        {
            RL.UnloadFont(atlas.Font);
            Load(atlas, bold, pixels);
        }
        return atlas.Font;
    }

    /// <summary>Number of code points the atlas of a style and size was built with; 0 when it does not exist.</summary>
    public int CodepointCount(bool bold, float size) =>
        _atlases.TryGetValue((bold, PixelHeight(size)), out var atlas) ? atlas.Codepoints.Count : 0;

    private int PixelHeight(float size) => Math.Clamp((int)MathF.Round(size * _emToPixelHeight), 4, 320);

    private void Load(Atlas atlas, bool bold, int pixels)
    {
        Generation++;
        var file = _findFile(bold);
        if (file != null)
        {
            var codepoints = atlas.Codepoints.Order().ToArray();
            var font = RL.LoadFontEx(file, pixels, codepoints, codepoints.Length);
            if (RL.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                atlas.Font = font;
                atlas.Owned = true;
                return;
            }
        }
        atlas.Font = RL.GetFontDefault();
        atlas.Owned = false;
    }

    private static bool AddCodepoints(HashSet<int> codepoints, string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && codepoints.Add(rune.Value))
            {
                added = true;
            }
        }
        return added;
    }

    private static int[] BuildBase()
    {
        var set = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            set.Add(c);
        }
        foreach (var rune in "–—‘’‚“”„•…‰‹›€™←→↑↓★☆✓✔×÷".EnumerateRunes())
        {
            set.Add(rune.Value);
        }
        return set.ToArray();
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            if (atlas.Owned)
            {
                RL.UnloadFont(atlas.Font);
            }
        }
        _atlases.Clear();
    }
}
