using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;

namespace UI.MVVM;

/// <summary>
/// The base of a tabbed screen: a row of tab headers over a horizontal strip of pages, with an underline under
/// the current header. Headers are sub-views whose status decides whether their tab exists now; each show makes
/// every header report once, and when all have reported the screen selects the requested tab, keeps the current
/// one or selects <see cref="DefaultTabIndex"/>. A position is an index among the active headers; a tab index
/// is fixed per header and page. The player changes tabs by pressing a header or swiping the strip.
/// </summary>
public abstract class TabContainerView<TViewModel> : View<TViewModel>, ITabContainerView,
    ITabDragReceiver
    where TViewModel : class, IViewModel
{
    /// <summary>Summed movement, in screen pixels, that a swipe must exceed to change the tab.</summary>
    public const float NEXT_TAB_THRESHOLD = 150f;

    /// <summary>Seconds of the scroll and underline animations.</summary>
    public const float SCROLL_DURATION = 0.13f;

    [Authored]
    internal ScrollView? _scrollArea;

    [Authored]
    internal RectTransform? _underline;

    private List<ITabSubView> _tabSubViews = [];
    private List<ITabHeaderSubView> _allTabHeaders = [];
    private Routine? _scrollAnimation;
    private Routine? _underlineAnimation;
    private float _underlineInitialY;
    private bool _isDragging;
    private readonly List<ITabHeaderSubView> _activeTabHeaders;
    private int _currentTabIndex;
    private float _directionX;
    private float _cumulativeMovementX;
    private int? _pendingTabIndex;
    private int _processedTabCount;

    protected TabContainerView()
    {
        _activeTabHeaders = [];
        _currentTabIndex = -1;
    }

    /// <summary>The tab shown when nothing else is asked.</summary>
    public abstract int DefaultTabIndex { get; }

    /// <summary>The position of the current tab among the active headers; -1 when there is none.</summary>
    internal int CurrentPosition => _currentTabIndex;

    internal IReadOnlyList<ITabHeaderSubView> ActiveTabHeaders => _activeTabHeaders;

    internal bool IsAnimating => _scrollAnimation is { IsRunning: true } || _underlineAnimation is { IsRunning: true };

    private ScrollView ScrollArea => _scrollArea ?? throw new InvalidOperationException($"{GetType().Name} has no scroll area.");

    private RectTransform Underline => _underline ?? throw new InvalidOperationException($"{GetType().Name} has no underline.");

    private int LastPosition => _activeTabHeaders.Count - 1;

    public virtual void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData.Delta.X);

    public virtual void OnEndDrag(PointerEventData eventData) => EndDrag();

    public virtual void OnDrag(PointerEventData eventData) => Drag(eventData.Delta.X);

    /// <summary>Requests the tab whose tab index is <paramref name="index"/>; it takes effect when the headers next report.</summary>
    public virtual void SetActiveTab(int index) => _pendingTabIndex = index;

    /// <summary>The tab index of the current tab; <see cref="DefaultTabIndex"/> when there is none.</summary>
    public virtual int GetActiveTabIndex() =>
        _currentTabIndex >= 0 && _currentTabIndex < _activeTabHeaders.Count
            ? _activeTabHeaders[_currentTabIndex].TabIndex
            : DefaultTabIndex;

    /// <summary>Called with the tab index of the tab that has just become current.</summary>
    protected virtual void OnTabIndexChanged(int newIndex)
    {
    }

    /// <summary>Selects the active tab whose tab index is <paramref name="index"/>, with animation.</summary>
    public void ScrollToTab(int index)
    {
        int position = PositionOf(index);
        if (position < 0)
        {
            throw new InvalidOperationException(Format("Attempt to scroll to tab at index {0} which is not active", index));
        }
        SelectTabWithAnimation(position);
    }

    protected override void Initialize()
    {
        ScrollArea.OnValueChanged.AddListener(OnScrollValueChanged);
        _underlineInitialY = Underline.AnchoredPosition.Y;
        _tabSubViews = SubViews.OfType<ITabSubView>().OrderBy(page => page.TabIndex).ToList();
        _allTabHeaders = SubViews.OfType<ITabHeaderSubView>().OrderBy(header => header.TabIndex).ToList();
        foreach (var header in _allTabHeaders)
        {
            var pressed = header;
            header.OnTabHeaderPressed = () => OnTabHeaderButtonClicked(pressed.TabIndex);
        }
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
        foreach (var subView in SubViews)
        {
            subView.InstantHide();
        }
    }

    protected override void OnSubViewActivated(ISubView subView)
    {
        if (subView is not ITabHeaderSubView header)
        {
            return;
        }
        base.OnSubViewActivated(subView);
        header.SetActive(true);
        PageOf(header).SetActive(true);
        if (!_activeTabHeaders.Contains(header))
        {
            _activeTabHeaders.Add(header);
            // A stable re-order keeps headers of equal tab index in their order.
            var ordered = _activeTabHeaders.OrderBy(h => h.TabIndex).ToList();
            _activeTabHeaders.Clear();
            _activeTabHeaders.AddRange(ordered);
        }
        CountReport();
    }

    protected override void OnSubViewDeactivated(ISubView subView)
    {
        if (subView is not ITabHeaderSubView header)
        {
            return;
        }
        base.OnSubViewDeactivated(subView);
        header.SetActive(false);
        _activeTabHeaders.Remove(header);
        var page = PageOf(header);
        page.InstantHide();
        page.SetActive(false);
        CountReport();
    }

    private void CountReport()
    {
        _processedTabCount++;
        if (_processedTabCount == _allTabHeaders.Count)
        {
            HandleAllTabsProcessed();
        }
    }

    private void HandleAllTabsProcessed()
    {
        _processedTabCount = 0;
        if (_activeTabHeaders.Count == 0)
        {
            _currentTabIndex = -1;
            return;
        }
        if (_pendingTabIndex is { } pending)
        {
            int position = PositionOf(pending);
            _pendingTabIndex = null;
            if (position >= 0)
            {
                SetTabWithoutAnimation(position);
                return;
            }
        }
        if (_currentTabIndex != -1)
        {
            RecalculateCurrentTabPosition();
            return;
        }
        int defaultPosition = PositionOf(DefaultTabIndex);
        SetTabWithoutAnimation(defaultPosition >= 0 ? defaultPosition : 0);
    }

    /// <summary>
    /// Keeps the current tab after a round. When the headers changed so that positions and tab indices differ,
    /// the active header whose tab index equals the current position becomes current at its own position;
    /// without one, the current position (at most the last) is selected again.
    /// </summary>
    private void RecalculateCurrentTabPosition()
    {
        int position = PositionOf(_currentTabIndex);
        if (position < 0)
        {
            SetTabWithoutAnimation(Math.Min(_currentTabIndex, LastPosition));
            return;
        }
        _currentTabIndex = position;
        RunLogged(RecalculateLayoutAsync()).Forget(Logger, "TabContainerView.RecalculateLayoutAsync");
    }

    private async Task RecalculateLayoutAsync()
    {
        await NextFrameAsync();
        if (_currentTabIndex < 0 || _currentTabIndex > LastPosition)
        {
            return;
        }
        var current = _activeTabHeaders[_currentTabIndex];
        PlaceUnderline(current);
        ScrollTo(ScrollPositionOf(_currentTabIndex));
        SetHeaderColours(_currentTabIndex);
    }

    /// <summary>Selects a position one frame from now, without animation; nobody waits for it, a failure is logged.</summary>
    private void SetTabWithoutAnimation(int position) => RunLogged(SetTabWithoutAnimationAsync(position)).Forget(Logger, "TabContainerView.SetTabWithoutAnimationAsync");

    private async Task SetTabWithoutAnimationAsync(int position)
    {
        if (position < 0 || position > LastPosition)
        {
            throw new InvalidOperationException(Format("Invalid tab index {0} for SetTabWithoutAnimation", position));
        }
        await NextFrameAsync();
        StopAnimations();
        if (position > LastPosition)
        {
            // The active headers changed during the frame; the next round selects again.
            return;
        }
        _currentTabIndex = position;
        var header = _activeTabHeaders[position];
        PlaceUnderline(header);
        ScrollTo(ScrollPositionOf(position));
        SetHeaderColours(position);
        var page = PageOf(header);
        page.Show();
        OnTabIndexChanged(header.TabIndex);
        header.SetActive(true);
        foreach (var other in _tabSubViews)
        {
            if (!ReferenceEquals(other, page))
            {
                other.InstantHide();
            }
        }
    }

    private void SelectTabWithAnimation(int position)
    {
        if (position < 0 || position > LastPosition)
        {
            throw new InvalidOperationException(Format("Invalid tab index {0} for SelectTabWithAnimation", position));
        }
        var header = _activeTabHeaders[position];
        StopAnimations();
        _scrollAnimation = StartRoutine(SmoothScrollTo(ScrollPositionOf(position), position));
        var underline = Underline;
        underline.SetSizeWithCurrentAnchors(0, header.LayoutRect.Width);
        _underlineAnimation = StartRoutine(AnimateUnderlineTo(new Vector2(header.LayoutRect.AnchoredPosition.X, _underlineInitialY)));
        PageOf(header).Show();
        header.SetActive(true);
        _currentTabIndex = position;
    }

    private IEnumerator SmoothScrollTo(float target, int position)
    {
        var scroll = ScrollArea;
        float start = scroll.HorizontalNormalizedPosition;
        float elapsed = 0f;
        while (elapsed < SCROLL_DURATION)
        {
            elapsed += FrameTime;
            scroll.HorizontalNormalizedPosition = start + (target - start) * MathF.Min(1f, elapsed / SCROLL_DURATION);
            yield return null;
        }
        scroll.HorizontalNormalizedPosition = target;
        _currentTabIndex = position;
        SetHeaderColours(position);
        int tabIndex = _activeTabHeaders[position].TabIndex;
        for (int slot = 0; slot < _tabSubViews.Count; slot++)
        {
            if (slot == tabIndex)
            {
                _tabSubViews[slot].Show();
                OnTabIndexChanged(tabIndex);
            }
            else
            {
                _tabSubViews[slot].InstantHide();
            }
        }
        _scrollAnimation = null;
    }

    private IEnumerator AnimateUnderlineTo(Vector2 targetPos)
    {
        var underline = Underline;
        var start = underline.AnchoredPosition;
        float elapsed = 0f;
        while (elapsed < SCROLL_DURATION)
        {
            elapsed += FrameTime;
            underline.AnchoredPosition = Vector2.Lerp(start, targetPos, MathF.Min(1f, elapsed / SCROLL_DURATION));
            yield return null;
        }
        underline.AnchoredPosition = targetPos;
        _underlineAnimation = null;
    }

    private void OnTabHeaderButtonClicked(int tabIndex)
    {
        int position = PositionOf(tabIndex);
        if (position < 0)
        {
            throw new InvalidOperationException(Format("Attempt to select tab at index {0} which is not active", tabIndex));
        }
        SelectTabWithAnimation(position);
    }

    /// <summary>The start of a swipe with its first horizontal movement: the neighbouring page it moves towards is shown.</summary>
    internal void BeginDrag(float deltaX)
    {
        if (_activeTabHeaders.Count < 2)
        {
            return;
        }
        _isDragging = true;
        int current = (int)Math.Clamp(MathF.Round(ScrollArea.HorizontalNormalizedPosition * LastPosition, MidpointRounding.ToEven),
            0, LastPosition);
        int neighbour = deltaX < 0f ? Math.Min(current + 1, LastPosition)
            : deltaX > 0f ? Math.Max(current - 1, 0)
            : current;
        if (neighbour != current)
        {
            PageOf(_activeTabHeaders[neighbour]).Show();
        }
        StopAnimations();
    }

    internal void Drag(float deltaX)
    {
        _directionX = deltaX;
        _cumulativeMovementX += deltaX;
    }

    /// <summary>The end of a swipe: past the threshold it moves one tab the way the last movement went, else back.</summary>
    internal void EndDrag()
    {
        if (_activeTabHeaders.Count < 2)
        {
            return;
        }
        _isDragging = false;
        int position = _currentTabIndex;
        if (MathF.Abs(_cumulativeMovementX) > NEXT_TAB_THRESHOLD)
        {
            position = Math.Clamp(position + (_directionX < 0f ? 1 : -1), 0, LastPosition);
        }
        _cumulativeMovementX = 0f;
        SelectTabWithAnimation(position);
    }

    private void OnScrollValueChanged(Vector2 _)
    {
        if (_isDragging)
        {
            UpdateUnderlineDuringDrag();
        }
    }

    // Only the width takes the limited position, so an overscrolled strip carries the underline past the end headers.
    private void UpdateUnderlineDuringDrag()
    {
        if (_activeTabHeaders.Count < 2)
        {
            return;
        }
        float s = ScrollArea.HorizontalNormalizedPosition;
        var first = _activeTabHeaders[0].LayoutRect;
        var last = _activeTabHeaders[LastPosition].LayoutRect;
        var underline = Underline;
        underline.AnchoredPosition = new Vector2(first.AnchoredPosition.X + (last.AnchoredPosition.X - first.AnchoredPosition.X) * s,
            _underlineInitialY);
        underline.SetSizeWithCurrentAnchors(0, first.Width + (last.Width - first.Width) * Math.Clamp(s, 0f, 1f));
    }

    private void PlaceUnderline(ITabHeaderSubView header)
    {
        // Headers switched on or off this round close up only when their row is laid out again: do it now.
        if (header.LayoutRect.ParentRect is { } row)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        }
        var underline = Underline;
        underline.SetSizeWithCurrentAnchors(0, header.LayoutRect.Width);
        underline.AnchoredPosition = new Vector2(header.LayoutRect.AnchoredPosition.X, _underlineInitialY);
    }

    // Pages switched on or off this round take or give up their room once the strip is laid out again.
    private void ScrollTo(float position)
    {
        var scroll = ScrollArea;
        if (scroll.Content is { } content)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        scroll.StopMovement();
        scroll.HorizontalNormalizedPosition = position;
    }

    private void SetHeaderColours(int currentPosition)
    {
        for (int i = 0; i < _activeTabHeaders.Count; i++)
        {
            _activeTabHeaders[i].SetTabTextColor(i == currentPosition);
        }
    }

    private void StopAnimations()
    {
        StopRoutine(_scrollAnimation);
        StopRoutine(_underlineAnimation);
        _scrollAnimation = null;
        _underlineAnimation = null;
    }

    private float ScrollPositionOf(int position) => _activeTabHeaders.Count < 2 ? 0f : position / (float)LastPosition;

    private int PositionOf(int tabIndex) => _activeTabHeaders.FindIndex(header => header.TabIndex == tabIndex);

    private ITabSubView PageOf(ITabHeaderSubView header) => _tabSubViews[header.TabIndex];

    private float FrameTime => GameObject.Runtime?.Time.DeltaTime ?? 0f;

    private Task NextFrameAsync() =>
        GameObject.Runtime is { } runtime ? runtime.Frames.NextFrame(DestroyCancellationToken) : Task.CompletedTask;

    private async Task RunLogged(Task operation)
    {
        try
        {
            await operation;
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
        }
        catch (Exception error)
        {
            Logger.LogUnhandledException(error);
        }
    }

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
