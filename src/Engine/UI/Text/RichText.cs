/*
 * Converts label markup to a flat list of styled spans in one left-to-right scan, and does the
 * reverse job of making plain text survive that scan unchanged. Parse gathers characters in a
 * buffer and hands tags and entities to helpers; a helper that recognises nothing leaves the
 * character to be kept as text. Bold depth and a colour stack hold the open styles, and the buffer
 * must be flushed before either changes. StripMarkup is built on Parse, so both agree on what
 * counts as markup.
 */
using System.Text;

namespace Tidecall.Engine.UI.Text;

/// <summary>A piece of text in one style; a line break when <see cref="IsLineBreak"/>.</summary>
public readonly record struct StyledSpan(string Text, bool Bold, Color? Color, bool IsLineBreak = false);

/// <summary>
/// The label markup: <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA, or a plain colour name
/// such as red)…<c>&lt;/color&gt;</c>,
/// <c>&lt;br&gt;</c>, and the entities <c>&amp;lt;</c>, <c>&amp;gt;</c>, <c>&amp;amp;</c>. Anything else that looks like
/// a tag is shown as it stands. Text from players goes through <see cref="Escape"/> so it can never carry markup.
/// </summary>
public static class RichText
{
    /// <summary>Makes text show literally inside markup: '&amp;', '&lt;' and '&gt;' become entities.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        // Text with nothing to escape is returned as the same string, without a copy.
        if (text.AsSpan().IndexOfAny('<', '>', '&') < 0)
        {
            return text;
        }
        var builder = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            // Each source character is replaced once and the output is not scanned again, so the
            // ampersands of new entities are not escaped a second time.
            builder.Append(c switch
            {
                '<' => "&lt;",
                '>' => "&gt;",
                '&' => "&amp;",
                _ => c.ToString(),
            });
        }
        return builder.ToString();
    }

    /// <summary>Splits marked-up text into styled spans; with <paramref name="markup"/> false the text is taken literally.</summary>
    public static List<StyledSpan> Parse(string? text, bool markup = true)
    {
        var spans = new List<StyledSpan>();
        if (string.IsNullOrEmpty(text))
        {
            return spans;
        }
        var current = new StringBuilder();
        int boldDepth = 0;
        var colors = new Stack<Color>();

        // Gives the buffered text the style in force at the moment of the call, so it has to run
        // before a tag alters that style. An empty buffer adds no span, which keeps adjacent tags
        // from producing empty pieces.
        void Flush()
        {
            if (current.Length > 0)
            {
                spans.Add(new StyledSpan(current.ToString(), boldDepth > 0, colors.Count > 0 ? colors.Peek() : null));
                current.Clear();
            }
        }

        void Break()
        {
            Flush();
            spans.Add(new StyledSpan(string.Empty, boldDepth > 0, null, IsLineBreak: true));
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Newlines break the line even when markup is off; carriage returns are dropped below,
            // so a Windows line ending gives one break.
            if (c == '\n')
            {
                Break();
                continue;
            }
            if (c == '\r')
            {
                continue;
            }
            if (!markup)
            {
                current.Append(c);
                continue;
            }
            if (c == '&' && TryEntity(text, i, out char decoded, out int entityLength))
            {
                current.Append(decoded);
                // The loop adds the last step itself: a four-character entity moves the index by 3
                // here and 1 there. The decoded character goes straight to the buffer, so an
                // escaped less-than sign cannot open a tag.
                i += entityLength - 1;
                continue;
            }
            if (c == '<')
            {
                // With no closing bracket, or an unknown tag, only the opening bracket is kept as
                // text and scanning resumes at the next character, so a valid tag further on is
                // still found.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApplyTag(tag, ref boldDepth, colors, Flush, Break))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            current.Append(c);
        }
        // Text after the last tag or break is still in the buffer; styles left open simply run to
        // the end.
        Flush();
        return spans;
    }

    /// <summary>The text without its markup, as it would be shown.</summary>
    public static string StripMarkup(string? text)
    {
        var builder = new StringBuilder();
        foreach (var span in Parse(text))
        {
            // Break spans carry empty text, so the newline has to be put back here.
            builder.Append(span.IsLineBreak ? "\n" : span.Text);
        }
        return builder.ToString();
    }

    /// <summary>
    /// Returns false without touching the buffer or styles, which lets the caller show the tag
    /// literally. Names are matched without regard to case.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref int boldDepth, Stack<Color> colors, Action flush,
        Action lineBreak)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            // Stopping at 0 keeps a stray closing tag from cancelling the next opening one. Nested
            // bold needs as many closings as openings.
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase) ||
            tag.Equals("br /", StringComparison.OrdinalIgnoreCase))
        {
            lineBreak();
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            // Pop throws on an empty stack, so an unmatched closing tag is swallowed without
            // effect. Otherwise the enclosing colour comes back into force.
            if (colors.Count > 0)
            {
                colors.Pop();
            }
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["color=".Length..].Trim().Trim('"').Trim('\'');
            // Hex is tried before names; if both fail, nothing is flushed or pushed and the tag
            // stays visible as text.
            if (Color.TryParseHex(value.ToString(), out var color) || TryNamedColor(value, out color))
            {
                flush();
                colors.Push(color);
                return true;
            }
        }
        return false;
    }

    private static bool TryNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (known, value) in NamedColors)
        {
            if (name.Equals(known, StringComparison.OrdinalIgnoreCase))
            {
                color = value;
                return true;
            }
        }
        color = default;
        return false;
    }

    private static readonly (string Name, Color Value)[] NamedColors =
    {
        ("red", Color.Red), ("green", Color.Green), ("blue", Color.Blue), ("white", Color.White), ("black", Color.Black),
        ("yellow", new Color(1f, 0.92f, 0.016f)), ("orange", new Color(1f, 0.647f, 0f)), ("grey", new Color(0.5f, 0.5f, 0.5f)),
        ("gray", new Color(0.5f, 0.5f, 0.5f)),
    };

    private static bool TryEntity(string text, int start, out char decoded, out int length)
    {
        foreach (var (entity, value) in Entities)
        {
            // Compares in place, without cutting a substring; near the end of the text the shorter
            // remainder just fails to match. Unlike tags, entities are case-sensitive.
            if (string.CompareOrdinal(text, start, entity, 0, entity.Length) == 0)
            {
                decoded = value;
                length = entity.Length;
                return true;
            }
        }
        decoded = '\0';
        length = 0;
        return false;
    }

    /// <summary>
    /// Has to mirror the replacements in Escape, or escaped text would not come back as it was
    /// written.
    /// </summary>
    private static readonly (string Entity, char Value)[] Entities = { ("&lt;", '<'), ("&gt;", '>'), ("&amp;", '&') };
}
