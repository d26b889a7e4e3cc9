using Tidecall.Engine.UI;

namespace Tidecall.Engine.UIKit;

/// <summary>The pointer moments a button reacts to.</summary>
public enum ButtonBehaviourType
{
    PointerDown,
    PointerUp,
    PointerClick,
}

/// <summary>One pointer behaviour of a button: the event raised at that moment.</summary>
public sealed class ButtonBehaviour
{
    internal ButtonBehaviour(ButtonBehaviourType type)
    {
        Type = type;
    }

    public ButtonBehaviourType Type { get; }

    /// <summary>A disabled behaviour raises nothing.</summary>
    public bool Enabled { get; set; } = true;

    public UIEvent Event { get; } = new();
}

/// <summary>
/// A button of the UI kit: it raises the events of its pointer behaviours (down, up, click) while it is
/// interactable and no canvas group above it forbids interaction. Needs a raycast-target graphic on its object
/// or beneath it to be hit.
/// </summary>
public class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly Dictionary<ButtonBehaviourType, ButtonBehaviour> _behaviours = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable itself and allowed by the canvas groups above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The behaviour for a pointer moment, added when the button has none yet.</summary>
    public ButtonBehaviour AddBehaviour(ButtonBehaviourType type)
    {
        if (!_behaviours.TryGetValue(type, out var behaviour))
        {
            behaviour = new ButtonBehaviour(type);
            _behaviours.Add(type, behaviour);
        }
        return behaviour;
    }

    public ButtonBehaviour? GetBehaviour(ButtonBehaviourType type) => _behaviours.GetValueOrDefault(type);

    public bool HasBehaviour(ButtonBehaviourType type) => _behaviours.ContainsKey(type);

    public void RemoveBehaviour(ButtonBehaviourType type) => _behaviours.Remove(type);

    /// <summary>The pointer-down behaviour (added on first use).</summary>
    public ButtonBehaviour OnPointerDownBehaviour => AddBehaviour(ButtonBehaviourType.PointerDown);

    public ButtonBehaviour OnPointerUpBehaviour => AddBehaviour(ButtonBehaviourType.PointerUp);

    public ButtonBehaviour OnClickBehaviour => AddBehaviour(ButtonBehaviourType.PointerClick);

    public void OnPointerDown(PointerEventData eventData) => Raise(ButtonBehaviourType.PointerDown);

    public void OnPointerUp(PointerEventData eventData) => Raise(ButtonBehaviourType.PointerUp);

    public void OnPointerClick(PointerEventData eventData) => Raise(ButtonBehaviourType.PointerClick);

    /// <summary>Raises a behaviour as if the pointer did it (nothing when not interactable).</summary>
    public void Raise(ButtonBehaviourType type)
    {
        if (IsInteractable && _behaviours.TryGetValue(type, out var behaviour) && behaviour.Enabled)
        {
            behaviour.Event.Invoke();
        }
    }
}
