using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>
/// One button of the bottom navigation bar: its picture shows the selected or unselected state, and a press
/// acts when the finger goes down, not when it is lifted.
/// </summary>
public sealed class NavigationButton : Behaviour
{
    [Authored]
    internal Image? _buttonImage;

    [Authored]
    internal Sprite? _selectedButton;

    [Authored]
    internal Sprite? _deselectedButton;

    [Authored]
    internal UIButton? _navigationButton;

    [Authored]
    internal RectTransform? _navigationButtonRect;

    private Action? _onNavigationClick;

    /// <summary>The rectangle that the bar widens and places.</summary>
    public RectTransform NavigationButtonRect => _navigationButtonRect!;

    /// <summary>Whether the picture shows the selected state.</summary>
    public bool IsSelected { get; private set; }

    public bool IsInteractable => _navigationButton?.Interactable ?? false;

    public bool IsEnabled => _navigationButton?.GameObject.ActiveSelf ?? false;

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (_buttonImage != null)
        {
            _buttonImage.Sprite = selected ? _selectedButton : _deselectedButton;
        }
    }

    /// <summary>Switches the pressable part's scene object on or off.</summary>
    public void SetEnabled(bool enabled) => _navigationButton?.GameObject.SetActive(enabled);

    public void SetInteractable(bool interactable)
    {
        if (_navigationButton != null)
        {
            _navigationButton.Interactable = interactable;
        }
    }

    public void SetupActionCallbacks(Action onNavigationClick) => _onNavigationClick = onNavigationClick;

    public void OnNavigationButtonClick() => _onNavigationClick?.Invoke();

    protected override void Start() => _navigationButton?.OnPointerDownBehaviour.Event.AddListener(OnNavigationButtonClick);
}
