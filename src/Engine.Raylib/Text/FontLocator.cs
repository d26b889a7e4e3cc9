using System.Diagnostics;

namespace Tidecall.Engine.Raylib.Text;

/// <summary>Finds the game's TTF fonts through fontconfig; none when fontconfig or the family is missing.</summary>
public static class FontLocator
{
    public const string Family = "DejaVu Sans";

    private static readonly Lazy<string?> Regular = new(() => Match(Family));
    private static readonly Lazy<string?> Bold = new(() => Match(Family + ":bold"));

    /// <summary>Path of the regular or bold font file, or none.</summary>
    public static string? Find(bool bold) => bold ? Bold.Value ?? Regular.Value : Regular.Value;

    /// <summary>Asks <c>fc-match</c> for the file of a pattern; none unless it names an existing TrueType or OpenType file.</summary>
    public static string? Match(string pattern)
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
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            return IsFontFile(path) ? path : null;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsFontFile(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
