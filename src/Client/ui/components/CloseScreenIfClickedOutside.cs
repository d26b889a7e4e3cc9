using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Closes the screen on its object when the player taps outside its reference area. Where the pointer went
/// down decides: a press outside that is released inside still closes.
/// </summary>
public sealed class CloseScreenIfClickedOutside : Behaviour, IPointerClickHandler
{
    private IDisplayable? _screen;
    private ViewManager? _viewManager;

    [Authored]
    internal RectTransform? _referenceRect;

    public void Construct(ViewManager viewManager) => _viewManager = viewManager;

    protected override void Start() => _screen = GameObject.GetComponent<IDisplayable>();

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_referenceRect == null || _screen == null || _viewManager == null)
        {
            return;
        }
        if (!_referenceRect.ContainsWorldPoint(eventData.PressPosition))
        {
            _viewManager.HideScreen(_screen);
        }
    }
}
