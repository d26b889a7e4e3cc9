/*
 * Holds one tab's header: its label colours, its index and the press that selects it. The layout
 * builds the title and button as children and passes the title, colours and index in through
 * Author. Initialize searches the children once for the button, so the button must exist by then.
 * A click goes through OnButtonPressed to whatever handler OnTabHeaderPressed holds.
 */
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>
/// The base of a tab header: a label in the active or inactive colour and a button whose click runs
/// <see cref="OnTabHeaderPressed"/>. Its sub-view model's status decides whether its tab exists.
/// </summary>
public class TabHeaderSubViewBase<TViewModel> : SubView<TViewModel>, ITabHeaderSubView, IAuthoredTabHeader
    where TViewModel : class, ISubViewModel
{
    [Authored]
    internal TextLabel? _tabHeaderLabel;

    [Authored(Optional = true)]
    internal Color _activeHeaderColor = Color.White;

    [Authored(Optional = true)]
    internal Color _inactiveHeaderColor = Color.White;

    [Authored(Optional = true)]
    internal int _tabIndex;

    private UIButton? _button;
    private RectTransform? _layoutRect;

    protected override bool SendShowAndHideAnalyticEvents => false;

    public virtual Action? OnTabHeaderPressed { get; set; }

    public virtual int TabIndex => _tabIndex;

    /// <summary>
    /// Fetched on first read if Awake has not yet filled the cache.
    /// </summary>
    public virtual RectTransform LayoutRect => _layoutRect ??= GameObject.GetRectTransform();

    public virtual bool IsActive => GameObject.ActiveSelf;

    public virtual void SetTabTextColor(bool active)
    {
        if (_tabHeaderLabel != null)
        {
            _tabHeaderLabel.Color = active ? _activeHeaderColor : _inactiveHeaderColor;
        }
    }

    public virtual void SetActive(bool active)
    {
        GameObject.SetActive(active);
        // The object is switched on before this check, and an already visible header is not shown
        // again. Switching off only deactivates the object and runs no hide here.
        if (active && !IsVisible())
        {
            InstantShow();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _layoutRect = GameObject.GetRectTransform();
    }

    protected override void Initialize()
    {
        // Inactive children count too, so a header that starts switched off still finds its
        // button.
        _button = GameObject.GetComponentsInChildren<UIButton>(includeInactive: true).FirstOrDefault();
        _button?.OnClickBehaviour.Event.AddListener(OnButtonPressed);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    /// <summary>
    /// The handler is read at each click, so it can be set or replaced after Initialize.
    /// </summary>
    private void OnButtonPressed() => OnTabHeaderPressed?.Invoke();

    void IAuthoredTabHeader.Author(TextLabel label, Color activeColor, Color inactiveColor, int tabIndex)
    {
        _tabHeaderLabel = label;
        _activeHeaderColor = activeColor;
        _inactiveHeaderColor = inactiveColor;
        _tabIndex = tabIndex;
    }
}
