using System.Collections;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;

namespace UI.MVVM.InventoryView.ViewComponents
{
    /// <summary>Two fills over each other: the main one and an accent one in a colour of the caller's choosing.</summary>
    public interface IFillBarViewComponent : IViewComponent
    {
        /// <summary>Sets both fills at once and colours the accent fill.</summary>
        void SetData(float evaluateParam, float evaluateAccent, Color evaluateAccentColor);

        /// <summary>Moves both fills toward their new values over the following frames; the accent colour stays.</summary>
        void SetFillAnimated(float evaluateParam, float evaluateAccent);
    }

    /// <summary>
    /// A bar of two filled images. The caller's values go through <see cref="_animationCurve"/> to become fill
    /// fractions; the animated form moves each fill at <see cref="_speedForAnim"/> per second. A new animated
    /// request stops the routines of the one before, so two routines never pull at one fill.
    /// </summary>
    public class FillBarViewComponent : ViewComponent, IFillBarViewComponent
    {
        /// <summary>A fill this close to its target counts as there.</summary>
        internal const float ArrivalTolerance = 0.001f;

        [Authored]
        internal Image? _fillImage;

        [Authored]
        internal Image? _accentFillImage;

        internal AnimationCurve _animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        internal float _speedForAnim = 1f;

        private Routine? _fillRoutine;
        private Routine? _accentRoutine;

        public void SetData(float evaluateParam, float evaluateAccent, Color evaluateAccentColor)
        {
            StopFillRoutines();
            _fillImage!.FillAmount = _animationCurve.Evaluate(evaluateParam);
            _accentFillImage!.FillAmount = _animationCurve.Evaluate(evaluateAccent);
            _accentFillImage.Color = evaluateAccentColor;
        }

        public void SetFillAnimated(float evaluateParam, float evaluateAccent)
        {
            StopFillRoutines();
            _fillRoutine = StartRoutine(MoveFill(_fillImage!, evaluateParam));
            _accentRoutine = StartRoutine(MoveFill(_accentFillImage!, evaluateAccent));
        }

        protected override void Initialize() => InstantShow();

        private void StopFillRoutines()
        {
            StopRoutine(_fillRoutine);
            StopRoutine(_accentRoutine);
            _fillRoutine = null;
            _accentRoutine = null;
        }

        private IEnumerator MoveFill(Image image, float evaluateParam)
        {
            // An image holds no more than its whole: a target beyond it would never be reached.
            float target = Math.Clamp(_animationCurve.Evaluate(evaluateParam), 0f, 1f);
            while (true)
            {
                float distance = MathF.Abs(image.FillAmount - target);
                if (distance <= ArrivalTolerance)
                {
                    yield break;
                }
                float step = _speedForAnim * Time.DeltaTime;
                image.FillAmount = distance <= step ? target : image.FillAmount + MathF.Sign(target - image.FillAmount) * step;
                yield return null;
            }
        }
    }
}
