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

    /// <summary>
    /// Colours named by what they do on a screen, for the places where no palette colour serves as it is: a change of
    /// look is made here, not in the layouts.
    /// </summary>
    public static class Roles
    {
        /// <summary>What a layer catches pointers with without showing anything.</summary>
        public static readonly Color HitArea = new(0f, 0f, 0f, 0f);

        /// <summary>The dark of shades, tracks and backdrops laid over art; each place gives its own opacity.</summary>
        public static readonly Color Shade = new(0.02f, 0.07f, 0.12f);

        /// <summary>The backing that keeps a caption readable over drawn art.</summary>
        public static readonly Color CaptionBacking = new(0.03f, 0.07f, 0.12f, 0.9f);

        /// <summary>A soft shadow under a floating picture.</summary>
        public static readonly Color DropShadow = new(0f, 0f, 0f, 0.35f);

        /// <summary>A tile that can't be used yet: the grey gradient over its art, top to bottom.</summary>
        public static readonly Color LockedTileTop = new(0.34f, 0.4f, 0.48f, 1f);

        public static readonly Color LockedTileBottom = new(0.52f, 0.58f, 0.66f, 1f);

        /// <summary>The light end of the Pro licence's gold.</summary>
        public static readonly Color ProLight = new(1f, 0.88f, 0.45f);

        /// <summary>What the next level of a lure brings.</summary>
        public static readonly Color NextLevel = new(0.18f, 0.62f, 0.32f);

        /// <summary>The band of the tension track the bonus fills in.</summary>
        public static readonly Color ComboArea = new(0.33f, 0.86f, 0.47f, 0.6f);

        /// <summary>The tension track's warning of a slack line.</summary>
        public static readonly Color LowTension = new(0.35f, 0.62f, 1f, 0.85f);

        /// <summary>Another player's row on a leaderboard.</summary>
        public static readonly Color BoardRow = new(0.1f, 0.21f, 0.31f, 0.92f);

        /// <summary>The player's own row of the ladder, faded in as it is reached.</summary>
        public static readonly Color LadderOwnRow = new(0.05f, 0.24f, 0.34f, 0f);

        /// <summary>A ladder reward already collected, top to bottom.</summary>
        public static readonly Color LadderCollectedTop = new(0.16f, 0.33f, 0.47f, 1f);

        public static readonly Color LadderCollectedBottom = new(0.08f, 0.19f, 0.29f, 1f);

        /// <summary>A ladder reward waiting to be collected, top to bottom.</summary>
        public static readonly Color LadderUncollectedTop = new(1f, 0.84f, 0.36f, 1f);

        public static readonly Color LadderUncollectedBottom = new(0.93f, 0.56f, 0.2f, 1f);

        /// <summary>The live event's night: the dim behind its screen and the pill under its countdown.</summary>
        public static readonly Color EventNight = new(0.05f, 0.07f, 0.16f);

        /// <summary>A card of the live event's screen.</summary>
        public static readonly Color EventCard = new(0.13f, 0.18f, 0.32f, 0.92f);

        /// <summary>The card of the live event's featured reward.</summary>
        public static readonly Color EventFeaturedCard = new(0.2f, 0.11f, 0.36f, 0.94f);

        /// <summary>The deepest card of the live event's screen (its progress and its popups).</summary>
        public static readonly Color EventDeepCard = new(0.08f, 0.12f, 0.24f);

        /// <summary>A warning that time is running out.</summary>
        public static readonly Color Warning = new(0.98f, 0.86f, 0.3f, 1f);
    }

    /// <summary>Type sizes: the scale, largest first, then the sizes named by the one thing they set.</summary>
    public static class Type
    {
        public const float Display = 84f;
        public const float Title = 64f;
        public const float Heading = 52f;
        public const float Body = 44f;
        public const float Button = 46f;
        public const float Caption = 34f;

        /// <summary>The game's name on the splash.</summary>
        public const float GameName = Display * 1.6f;

        /// <summary>The level reached, on the one large badge of a single level-up.</summary>
        public const float LevelBadge = 200f;

        /// <summary>The big number on a card of the carousel sample.</summary>
        public const float CardNumber = Display * 2f;

        /// <summary>The "versus" between the two anglers of a duel.</summary>
        public const float Versus = 150f;

        /// <summary>The gold first line of the slow-motion caption.</summary>
        public const float SlowMotion = 110f;

        /// <summary>The banner of a big hook.</summary>
        public const float BigHook = 108f;

        /// <summary>The level reached, on the smaller badge shown with the rewards.</summary>
        public const float LevelBadgeSmall = Display + 10f;

        /// <summary>The banner of a lucky hook.</summary>
        public const float LuckyHook = 72f;

        /// <summary>The tier number on the season pass's badge.</summary>
        public const float TierNumber = Title + 8f;

        /// <summary>The title of a card, a step under a heading.</summary>
        public const float CardTitle = Heading - 4f;

        /// <summary>A line of detail beside a picture: a cost, a timer, a tip.</summary>
        public const float Detail = Caption + 4f;

        /// <summary>The frame-rate reading of the development overlay.</summary>
        public const float DevCounter = 38f;

        /// <summary>The title of a tile drawn in its compact form.</summary>
        public const float CompactTileTitle = Caption + 2f;

        /// <summary>A caption on a small tile or cell: a name, a count, a state.</summary>
        public const float TileCaption = Caption - 4f;

        /// <summary>A short tag: the caption of a pill, the name beside a count.</summary>
        public const float Tag = Caption - 6f;

        /// <summary>The caption of a badge.</summary>
        public const float Badge = Caption - 8f;

        /// <summary>The lines of a log or a report drawn for developers.</summary>
        public const float Log = 26f;

        /// <summary>The caption of a tier's small badge on the reward track.</summary>
        public const float TrackBadge = Caption - 10f;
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
