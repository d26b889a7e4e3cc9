using System.Numerics;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The level stars of a fish laid out in a row, centred on their node: an empty star under each lit one, which pops in.</summary>
public static class StarRowLayout
{
    /// <summary>The number of stars of a fish's row, one per lure level.</summary>
    public const int StarCount = 5;

    /// <summary>Puts the star row on <paramref name="row"/>, every star unlit.</summary>
    public static StarsViewComponent Build(LayoutBuilder ui, RectTransform row, float size, float gap)
    {
        // A widget needs its container before it is first enabled; a row without one shows from the start.
        if (row.GetComponent<UIContainer>() == null)
        {
            ui.Container(row.GameObject, UIAnimationPreset.FadeOf(0.2f), UIAnimationPreset.FadeOf(0.2f), VisibilityState.Visible);
        }
        var stars = row.AddComponent<StarsViewComponent>();
        float start = -(StarCount - 1) * (size + gap) / 2f;
        for (int index = 0; index < StarCount; index++)
        {
            var slot = ui.Node("Star" + (index + 1), row).Pin(Alignment.MiddleCenter, new Vector2(size), new Vector2(start + index * (size + gap), 0f));
            ui.Image("Empty", slot, "star_empty", Theme.Colors.Neutral.WithAlpha(0.45f)).Fill();
            var lit = ui.Image("Lit", slot, "level_star", Theme.Colors.Gold).Fill();
            var group = lit.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            var pop = lit.AddComponent<UIAnimator>();
            pop.Scale.Enabled = true;
            pop.Scale.StartOffset = new Vector3(0.8f);
            pop.Scale.EndOffset = Vector3.Zero;
            pop.Scale.Duration = 0.35f;
            pop.Scale.Ease = Ease.OutBack;
            var star = new StarData { StarIconCanvasGroup = group };
            star.AnimatorModule.Animators.Add(pop);
            stars._stars.Add(star);
        }
        return stars;
    }
}
