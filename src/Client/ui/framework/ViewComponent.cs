using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM;

/// <summary>
/// A widget of a screen: one show/hide container, no view model, no show sequence. At its creation it
/// registers with the nearest view above its object, which sets it up once; the owning screen sets its data
/// and shows or hides it.
/// </summary>
public abstract class ViewComponent : Displayable, IViewComponent
{
    [Authored(Optional = true)]
    internal UIContainer? _uiViewComponent;

    private UIEvent? _onShowEnded;
    private UIEvent? _onHideEnded;

    [Authored(Optional = true)]
    internal string? _tag;

    private bool _disposed;
    private bool _initialized;
    private IView? _rootView;

    protected ITimeSynchronizationService TimeSynchronizationService { get; private set; } = null!;

    protected ILocalizationManager LocalizationManager { get; private set; } = null!;

    public virtual string? Tag => string.IsNullOrEmpty(_tag) ? null : _tag;

    protected override VisibilityState VisibilityState => Container.VisibilityState;

    private UIContainer Container =>
        _uiViewComponent ??= GetComponent<UIContainer>()
            ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no UI container.");

    public void Construct(ITimeSynchronizationService timeSynchronizationService, ILocalizationManager localizationManager)
    {
        TimeSynchronizationService = timeSynchronizationService;
        LocalizationManager = localizationManager;
    }

    /// <summary>Runs <see cref="Initialize"/> the first time only; a failure leaves it to run again next time.</summary>
    public virtual void InitializeViewComponent()
    {
        if (_initialized)
        {
            return;
        }
        Initialize();
        _initialized = true;
    }

    public virtual bool IsVisible() => Container.IsVisible;

    public virtual void Dispose() => Dispose(true);

    /// <summary>
    /// Registers with the nearest view above, which initializes it; a widget with no view above (a popup of its own
    /// placed beside the screens) initializes itself, as nobody else would wire its buttons. An override calls the base
    /// first (so do the other lifecycle overrides).
    /// </summary>
    protected override void Awake()
    {
        // The search starts at the parent: a widget on a view's own object is listed by that view's scan instead.
        for (var current = GameObject.Parent; current != null; current = current.Parent)
        {
            if (current.GameObject.GetComponent<IView>() is { } view)
            {
                _rootView = view;
                view.AddViewComponent(this);
                return;
            }
        }
        if (GameObject.GetComponent<IView>() == null)
        {
            InitializeViewComponent();
        }
    }

    protected override void OnEnable()
    {
        _onShowEnded ??= new UIEvent();
        _onHideEnded ??= new UIEvent();
        var container = Container;
        container.OnVisible = _onShowEnded;
        container.OnHidden = _onHideEnded;
        _onShowEnded.AddListener(OnShowEnded);
        _onHideEnded.AddListener(HandleHideEnded);
    }

    protected override void OnDisable() => RemoveListeners();

    protected override void OnDestroy()
    {
        _rootView?.RemoveViewComponent(this);
        RemoveListeners();
        _onShowEnded = null;
        _onHideEnded = null;
        _disposed = true;
    }

    protected virtual void OnShowEnded()
    {
    }

    protected virtual void OnHideEnded()
    {
    }

    /// <summary>The widget's one-time set-up.</summary>
    protected abstract void Initialize();

    /// <summary>Runs right after each show command.</summary>
    protected virtual void ShowComponent()
    {
    }

    /// <summary>Runs right after each hide command.</summary>
    protected virtual void HideComponent()
    {
    }

    /// <summary>Once only: with <paramref name="disposing"/>, removes the listeners and destroys the widget's object.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (_disposed)
        {
            return;
        }
        if (disposing)
        {
            RemoveListeners();
            _onShowEnded = null;
            _onHideEnded = null;
            GameObject.Destroy();
        }
        _disposed = true;
    }

    public override void Show()
    {
        if (IsVisible())
        {
            return;
        }
        SetRectMasksEnabled(true);
        Container.Show();
        ShowComponent();
    }

    public override void InstantShow()
    {
        if (IsVisible())
        {
            return;
        }
        SetRectMasksEnabled(true);
        Container.InstantShow();
        ShowComponent();
    }

    public override void Hide()
    {
        if (!IsVisible())
        {
            return;
        }
        Container.Hide();
        HideComponent();
    }

    public override void InstantHide()
    {
        if (!IsVisible())
        {
            return;
        }
        Container.InstantHide();
        HideComponent();
    }

    private void RemoveListeners()
    {
        _onShowEnded?.RemoveListener(OnShowEnded);
        _onHideEnded?.RemoveListener(HandleHideEnded);
    }

    private void HandleHideEnded()
    {
        OnHideEnded();
        SetRectMasksEnabled(false);
    }
}
