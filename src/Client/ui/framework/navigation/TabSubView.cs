namespace UI.MVVM;

/// <summary>
/// The base of a tab page. Unlike other sub-views a page sends the screen open and close events; its hide
/// hides its own sub-views at once.
/// </summary>
public abstract class TabSubView<TViewModel> : SubView<TViewModel>, ITabSubView
    where TViewModel : class, ISubViewModel
{
    protected override bool SendShowAndHideAnalyticEvents => true;

    public abstract int TabIndex { get; }

    public virtual void SetActive(bool active) => GameObject.SetActive(active);

    protected override void Initialize()
    {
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
}
