namespace Tidecall.Engine.UI;

/// <summary>The material names of canvas graphics that the window host knows how to draw.</summary>
public static class UIMaterials
{
    /// <summary>An image drawn in grey: its picture and tint reduced to their luminance, alpha kept.</summary>
    public const string Greyscale = "UI/Greyscale";

    /// <summary>Whether a graphic's material is the greyscale look.</summary>
    public static bool IsGreyscale(Graphic graphic) =>
        string.Equals(graphic?.Material, Greyscale, StringComparison.Ordinal);

    /// <summary>The grey of a colour: its luminance (Rec. 601 weights) on all three channels, alpha kept.</summary>
    public static Color ToGrey(Color colour)
    {
        float luminance = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B;
        return new Color(luminance, luminance, luminance, colour.A);
    }
}
