using System.Diagnostics;

namespace Tidecall.Engine.UI.Text;

/// <summary>
/// Finds the font files the game draws with: asks fontconfig for "DejaVu Sans" (and its bold face), falls back
/// to the usual DejaVu path, and gives estimated metrics when no file exists at all.
/// </summary>
public static class FontLocator
{
    public const string FamilyName = "DejaVu Sans";

    public const string FallbackRegularFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public const string FallbackBoldFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly Lazy<string?> Regular = new(() => Find(FamilyName, FallbackRegularFile));
    private static readonly Lazy<string?> Bold = new(() => Find(FamilyName + ":bold", FallbackBoldFile));
    private static readonly Lazy<IFontMetrics> Metrics = new(CreateMetrics);

    /// <summary>The regular face's file, or none when the machine has no usable font.</summary>
    public static string? RegularFontFile => Regular.Value;

    /// <summary>The bold face's file, or none.</summary>
    public static string? BoldFontFile => Bold.Value;

    /// <summary>Metrics of the located font, shared by every label; an estimate when no font could be read.</summary>
    public static IFontMetrics DefaultMetrics => Metrics.Value;

    /// <summary>The characters most texts are made of: the printable ASCII ones.</summary>
    private static readonly string CommonCharacters = new(Enumerable.Range(' ', '~' - ' ' + 1).Select(code => (char)code).ToArray());

    /// <summary>
    /// Measures the common characters of both faces on a worker, once the font is read, so that the first texts laid
    /// out on the main thread find their widths known instead of reading each glyph's the first time it is drawn.
    /// </summary>
    public static Task MeasureAheadAsync() => Task.Run(() =>
    {
        if (DefaultMetrics is TrueTypeFontMetrics metrics)
        {
            metrics.MeasureAhead(CommonCharacters);
        }
    });

    private static IFontMetrics CreateMetrics()
    {
        if (RegularFontFile is not { } regular)
        {
            return EstimatedFontMetrics.Instance;
        }
        try
        {
            return new TrueTypeFontMetrics(regular, BoldFontFile);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidOperationException
                                          or SixLabors.Fonts.InvalidFontFileException or NotSupportedException)
        {
            return EstimatedFontMetrics.Instance;
        }
    }

    private static string? Find(string pattern, string fallback)
    {
        string? found = AskFontconfig(pattern);
        if (found != null && File.Exists(found) && found.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
        {
            return found;
        }
        return File.Exists(fallback) ? fallback : found != null && File.Exists(found) ? found : null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }
            output = output.Trim();
            return output.Length == 0 ? null : output;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
