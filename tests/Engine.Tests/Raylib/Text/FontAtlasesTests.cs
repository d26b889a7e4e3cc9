/*
 * Checks how font atlases gain glyphs and what they fall back to without a font file. Each test
 * opens a small window first, because the atlases are textures and need raylib's graphics context,
 * then asks for fonts with Get and inspects their glyphs, counts or texture ids.
 */
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Tests.Raylib.Text;

[Trait("Category", "Window")]
[Collection("Window")]
public sealed class FontAtlasesTests
{
    private static RaylibHost OpenSmallWindow() => new(new RaylibHostOptions
    {
        Sound = false,
        DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        Width = 160,
        Height = 120,
    });

    /// <summary>
    /// For a missing code point raylib returns a fallback glyph, so the returned value has to be
    /// compared with the one requested.
    /// </summary>
    private static bool HasGlyph(Raylib_cs.Font font, int codepoint) =>
        RL.GetGlyphInfo(font, codepoint).Value == codepoint;

    [WindowFact]
    public void An_atlas_holds_accented_letters_and_grows_for_new_code_points()
    {
        using var host = OpenSmallWindow();
        Assert.True(host.Fonts.HasFontFile(bold: false), "No TTF font on this machine (fonts-dejavu-core).");
        var fonts = host.Fonts;

        var font = fonts.Get("Pêche à la ligne, Łódź", bold: false, size: 24);
        int before = fonts.CodepointCount(false, 24);
        Assert.All("êàŁóź", c => Assert.True(HasGlyph(font, c), $"'{c}' is missing."));
        Assert.False(HasGlyph(font, 'Ω'));

        var grown = fonts.Get("Ωmega", bold: false, size: 24);
        // Only Ω is added, although the first text has no 'm' either: the atlas already held more
        // than that text's letters.
        Assert.Equal(before + 1, fonts.CodepointCount(false, 24));
        Assert.True(HasGlyph(grown, 'Ω'));
        Assert.True(HasGlyph(grown, 'ê'));

        fonts.Get("Ωmega again", bold: false, size: 24);
        Assert.Equal(before + 1, fonts.CodepointCount(false, 24));
        Assert.Equal(0, fonts.CodepointCount(true, 24));
        // Sizes 24 and 24.1 share one atlas.
        Assert.Equal(fonts.Get("x", bold: true, size: 24f).Texture.Id, fonts.Get("y", bold: true, size: 24.1f).Texture.Id);
    }

    [WindowFact]
    public void Without_a_font_file_raylibs_own_font_is_used()
    {
        using var host = OpenSmallWindow();
        // Declared after the host, so it is disposed first, while the window is still open.
        using var fonts = new FontAtlases(_ => null);

        var font = fonts.Get("Héllo", bold: false, size: 30);

        Assert.Equal(RL.GetFontDefault().Texture.Id, font.Texture.Id);
        Assert.False(fonts.HasFontFile(false));
    }
}
