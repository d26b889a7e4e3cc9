using System.Collections;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Fades a splash picture out: half a second after it starts, its alpha falls by <see cref="_fadeSpeed"/> per
/// second at the end of each frame; the frame it reaches 0 the object is deactivated.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    [Authored]
    internal CanvasGroup? _canvasGroup;

    /// <summary>Alpha units per second.</summary>
    internal float _fadeSpeed = 2f;

    protected override void Start() => StartRoutine(FadeOut());

    private IEnumerator FadeOut()
    {
        yield return new WaitForSeconds(0.5f);
        var group = _canvasGroup;
        if (group == null)
        {
            yield break;
        }
        while (group.Alpha > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            group.Alpha -= _fadeSpeed * Time.DeltaTime;
            if (group.Alpha <= 0f)
            {
                GameObject.SetActive(false);
                yield break;
            }
        }
    }
}
