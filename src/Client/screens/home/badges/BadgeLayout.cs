using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>
/// The badge dot: a red disc in a white ring that pops in when one of its conditions holds. The layout carries the
/// badge's authored data, the names of its conditions and their configurations.
/// </summary>
public sealed class BadgeLayout(IReadOnlyList<string> conditionTypeNames, IReadOnlyList<BadgeConditionConfig>? conditionConfigs = null)
    : ViewLayout<BadgeSubView>
{
    public const float Size = 56f;

    public override string Key => "BadgeDot";

    protected override Vector2? RootSize => new Vector2(Size);

    protected override UIAnimationPreset ShowAnimation => UIAnimationPreset.ScaleOf(0.3f, 0.25f);

    protected override UIAnimationPreset HideAnimation => UIAnimationPreset.FadeOf(0.15f);

    protected override void Build(LayoutBuilder ui, BadgeSubView view)
    {
        var ring = ui.Image("Ring", view, Art.HomeTileArt.BadgeDotKey, Theme.Colors.White).Fill();
        ring.RaycastTarget = false;
        var dot = ui.Image("Dot", ring, Art.HomeTileArt.BadgeDotKey, Theme.Colors.Danger).Fill(7f, 7f, 7f, 7f);
        dot.RaycastTarget = false;
        view.SetConditions(conditionTypeNames, conditionConfigs);
    }
}

/// <summary>Places badge dots on buttons, tabs and tiles.</summary>
public static class BadgePlacement
{
    /// <summary>A badge naming <paramref name="conditionTypeNames"/>, in the upper-right corner of <paramref name="parent"/>, moved by <paramref name="offset"/>.</summary>
    public static BadgeSubView Badge(this LayoutBuilder ui, Component parent, Vector2 offset, IReadOnlyList<string> conditionTypeNames,
        IReadOnlyList<BadgeConditionConfig>? conditionConfigs = null)
    {
        var badge = ui.Place(new BadgeLayout(conditionTypeNames, conditionConfigs), parent);
        badge.Pin(Alignment.UpperRight, new Vector2(BadgeLayout.Size), offset);
        return badge;
    }

    /// <summary>The configuration entry that aims a condition at one region.</summary>
    public static BadgeConditionConfig TargetRegion(string conditionTypeName, string regionId) => new()
    {
        TypeName = conditionTypeName,
        ConfigKeys = ["TargetRegion"],
        ConfigValues = [regionId],
        ConfigTypes = ["System.String"],
    };
}
