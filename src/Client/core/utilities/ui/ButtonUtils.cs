using Helpers.Audio;
using Tidecall.Engine.UIKit;

namespace Kavel.Utilities.UI;

/// <summary>Binds asynchronous screen code to the click behaviour of UI-kit buttons.</summary>
public static class ButtonUtils
{
    /// <summary>
    /// Adds a click listener that plays <paramref name="soundEffectName"/> and then runs <paramref name="onPressed"/>;
    /// failures of either are logged and go no further. Without an action, removes every click listener instead.
    /// </summary>
    public static void OnButtonPressed(UIButton button, Func<Task>? onPressed = null, string soundEffectName = SoundEffect.ButtonClick)
    {
        ArgumentNullException.ThrowIfNull(button);
        var click = button.OnClickBehaviour;
        if (onPressed == null)
        {
            click.Event.RemoveAllListeners();
            return;
        }
        click.Event.AddListener(() => RunPressedAsync(button, onPressed, soundEffectName).Forget(button.Runtime.Log, "ButtonUtils.RunPressedAsync"));
    }

    /// <summary>Completes on the next click of <paramref name="button"/>; a cancellation ends it cancelled.</summary>
    public static async Task AwaitButtonPressed(UIButton button, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(button);
        cancellationToken.ThrowIfCancellationRequested();
        var pressed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Action? listener = null;
        listener = () =>
        {
            button.GetBehaviour(ButtonBehaviourType.PointerClick)?.Event.RemoveListener(listener!);
            pressed.TrySetResult();
        };
        button.OnClickBehaviour.Event.AddListener(listener);
        await using var registration = cancellationToken.Register(() =>
        {
            button.GetBehaviour(ButtonBehaviourType.PointerClick)?.Event.RemoveListener(listener);
            pressed.TrySetCanceled(cancellationToken);
        });
        await pressed.Task;
    }

    /// <summary>
    /// Completes with the first of <paramref name="buttons"/> to be clicked and takes its listeners off all of them;
    /// a cancellation ends it cancelled the same way.
    /// </summary>
    public static async Task<UIButton> AwaitAnyButtonPressed(CancellationToken ct, params UIButton[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ct.ThrowIfCancellationRequested();
        var pressed = new TaskCompletionSource<UIButton>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listeners = new Action[buttons.Length];

        void RemoveListeners()
        {
            for (int i = 0; i < buttons.Length; i++)
            {
                buttons[i].GetBehaviour(ButtonBehaviourType.PointerClick)?.Event.RemoveListener(listeners[i]);
            }
        }

        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            listeners[i] = () =>
            {
                if (pressed.Task.IsCompleted)
                {
                    return;
                }
                RemoveListeners();
                pressed.TrySetResult(button);
            };
            button.OnClickBehaviour.Event.AddListener(listeners[i]);
        }
        await using var registration = ct.Register(() =>
        {
            RemoveListeners();
            pressed.TrySetCanceled(ct);
        });
        return await pressed.Task;
    }

    /// <summary>Removes every interaction behaviour of the button.</summary>
    public static void RemoveAllBehaviours(UIButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        foreach (var type in Enum.GetValues<ButtonBehaviourType>())
        {
            button.RemoveBehaviour(type);
        }
    }

    private static async Task RunPressedAsync(UIButton button, Func<Task> onPressed, string soundEffectName)
    {
        var log = button.Runtime.Log;
        try
        {
            AudioManager.Play(soundEffectName);
            await onPressed();
        }
        catch (Exception error)
        {
            log.Unhandled(error, $"[ButtonUtils] The action of button \"{button.Name}\" failed");
        }
    }
}
