using System.Collections;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Ui.Components;

/// <summary>The spinning busy indicator: while it runs, its spinner turns one step at the end of every frame.</summary>
public sealed class Loader : Behaviour
{
    [UI.MVVM.Authored]
    internal Transform? _loader;

    /// <summary>Degrees per frame.</summary>
    internal float _rotationSpeed = 6f;

    private bool _isEnabled;

    /// <summary>Whether the spinner runs.</summary>
    public bool IsEnabled => _isEnabled;

    /// <summary>Shows and starts the spinner; nothing when it already runs.</summary>
    public void EnableLoader()
    {
        if (_isEnabled)
        {
            return;
        }
        _isEnabled = true;
        GameObject.SetActive(true);
        StartRoutine(Spin());
    }

    /// <summary>Stops and hides the spinner; nothing when it is not running.</summary>
    public void DisableLoader()
    {
        if (!_isEnabled)
        {
            return;
        }
        StopAllRoutines();
        _isEnabled = false;
        GameObject.SetActive(false);
    }

    private IEnumerator Spin()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            _loader?.Rotate(new Vector3(0f, 0f, -_rotationSpeed));
        }
    }
}
