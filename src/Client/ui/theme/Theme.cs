using System.Numerics;
using Tidecall.Client.Art;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Theme;

/// <summary>
/// The one look of the game's screens: colours (from the art palette, so screens and scene match), type
/// sizes, spacing and the panel, card and button styles. Layouts take their looks from here and nowhere else.
/// Sizes are in canvas units of the 1080 x 1920 reference canvas.
/// </summary>
public static class Theme
{
    /// <summary>The colours of the interface.</summary>
    public static class Colors
    {
        public static readonly Color Ink = Of(Palette.Ink);
        public static readonly Color InkSoft = Of(Palette.Shade(Palette.Ink, 1.9f));
        public static readonly Color White = Of(Palette.White);
        public static readonly Color Scrim = new(0.04f, 0.08f, 0.13f, 0.62f);
        public static readonly Color Panel = Of(Palette.Rgb(0xF4F7FA));
        public static readonly Color PanelHeader = Of(Palette.WaterDeep);
        public static readonly Color Card = Of(Palette.Rgb(0xE3EBF2));
        public static readonly Color Accent = Of(Palette.WaterShallow);
        public static readonly Color Gold = Of(Palette.Gold);
        public static readonly Color Gem = Of(Palette.Gem);
        public static readonly Color Energy = Of(Palette.Energy);
        public static readonly Color Danger = Of(Palette.Rgb(0xD2483A));
        public static readonly Color Neutral = Of(Palette.Rgb(0x8A99A8));
        public static readonly Color Toast = new(0.07f, 0.16f, 0.24f, 0.92f);

        /// <summary>The two ends of a rarity's gradient, common to legendary.</summary>
        public static (Color Light, Color Dark) Rarity(int rarity)
        {
            var (light, dark) = Palette.Rarity(rarity);
            return (Of(light), Of(dark));
        }

        public static Color Of(Vector4 colour) => new(colour.X, colour.Y, colour.Z, colour.W);
    }

    /// <summary>Type sizes, largest first.</summary>
    public static class Type
    {
        public const float Display = 84f;
        public const float Title = 64f;
        public const float Heading = 52f;
        public const float Body = 44f;
        public const float Button = 46f;
        public const float Caption = 34f;
    }

    /// <summary>Distances between and inside things.</summary>
    public static class Spacing
    {
        public const float XS = 12f;
        public const float S = 24f;
        public const float M = 40f;
        public const float L = 64f;
        public const float XL = 96f;
    }

    /// <summary>A framed surface: its picture (sliced), its colour and its inner padding.</summary>
    public sealed record SurfaceStyle(string SpriteKey, Color Color, float Padding);

    /// <summary>A button: its picture, fill and caption colours, height and caption size.</summary>
    public sealed record ButtonStyle(string SpriteKey, Color Fill, Color Label, float Height, float FontSize);

    /// <summary>A popup's panel.</summary>
    public static readonly SurfaceStyle PopupPanel = new("ui_panel", Colors.Panel, Spacing.M);

    /// <summary>A card inside a panel or a list.</summary>
    public static readonly SurfaceStyle Card = new("ui_card_panel", Colors.Card, Spacing.S);

    /// <summary>The short message banner.</summary>
    public static readonly SurfaceStyle Toast = new("ui_toast_panel", Colors.Toast, Spacing.M);

    public static readonly ButtonStyle PrimaryButton = new("ui_button", Colors.Accent, Colors.White, 132f, Type.Button);

    public static readonly ButtonStyle SecondaryButton = new("ui_button", Colors.Neutral, Colors.White, 132f, Type.Button);

    public static readonly ButtonStyle DangerButton = new("ui_button", Colors.Danger, Colors.White, 132f, Type.Button);

    /// <summary>The width of a centred popup panel on the reference canvas.</summary>
    public const float PopupWidth = 900f;
}
