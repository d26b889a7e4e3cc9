using Kavel.Utilities.UI;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Common.LureCollection;

namespace UI.MVVM.CollectionFilter;

/// <summary>One tag button of a filter row.</summary>
public interface ITagFilterButtonViewComponent<T> : IViewComponent
{
    /// <summary>The value the tag stands for.</summary>
    T Data { get; }

    /// <summary>Writes the label and the value and colours the background.</summary>
    void SetContent(Filter<T> tagFilterInfo, Color backgroundColor);

    void SetSelectionState(Color selectionColor);

    void SetActionCallbacks(Action<T> onTagClicked);

    void SetFilterTagName(string tagName);
}

/// <summary>
/// A row of tag buttons, one per filter of the first configuration; later configurations only rename the tags in
/// order, so the number of tags is fixed by the first. Exactly one tag is active, in the selected colour.
/// </summary>
public class CollectionFilterViewComponent<T> : ViewComponent, ICollectionFilterViewComponent<T>
{
    [Authored]
    internal SceneObjectTemplate? _tagButtonTemplate;

    [Authored(Optional = true)]
    internal Transform? _tagsParent;

    internal Color _selectedTagColor = Color.White;

    internal Color _unselectedTagColor = Color.White;

    private readonly List<ITagFilterButtonViewComponent<T>> _tagButtons = [];
    private ISceneObjectInstantiationService? _instantiationService;
    private ITagFilterButtonViewComponent<T>? _activeButton;
    private bool _buttonsCreated;
    private Action<T>? _onTagClickedHandler;

    public void Construct(ISceneObjectInstantiationService instantiationService) => _instantiationService = instantiationService;

    /// <summary>The tags made, in order.</summary>
    public IReadOnlyList<ITagFilterButtonViewComponent<T>> TagButtons => _tagButtons;

    /// <summary>The tag shown as selected; none before the first choice.</summary>
    public ITagFilterButtonViewComponent<T>? ActiveButton => _activeButton;

    public void ConfigureFilters(IEnumerable<Filter<T>> allFilters)
    {
        ArgumentNullException.ThrowIfNull(allFilters);
        var filters = allFilters.ToList();
        if (!_buttonsCreated)
        {
            _buttonsCreated = true;
            foreach (var filter in filters)
            {
                var button = CreateTagButton();
                button.SetContent(filter, _unselectedTagColor);
                _tagButtons.Add(button);
                button.SetActionCallbacks(_ => SetActiveFilter(button.Data));
                button.InstantShow();
            }
        }
        for (int i = 0; i < _tagButtons.Count; i++)
        {
            _tagButtons[i].SetFilterTagName(filters[i].Label);
        }
    }

    public void SetActiveFilter(T activeFilter)
    {
        _activeButton?.SetSelectionState(_unselectedTagColor);
        _activeButton = _tagButtons.Single(button => EqualityComparer<T>.Default.Equals(button.Data, activeFilter));
        _activeButton.SetSelectionState(_selectedTagColor);
        _onTagClickedHandler?.Invoke(activeFilter);
    }

    public void SetActionCallbacks(Action<T> onTagClickedHandler) => _onTagClickedHandler = onTagClickedHandler;

    public void Enable() => Show();

    public void Disable() => Hide();

    protected override void Initialize()
    {
    }

    private ITagFilterButtonViewComponent<T> CreateTagButton()
    {
        var template = _tagButtonTemplate ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no tag template.");
        var parent = _tagsParent ?? Transform;
        if (_instantiationService != null)
        {
            return _instantiationService.Instantiate<ITagFilterButtonViewComponent<T>>(template, parent);
        }
        var tag = template.Build();
        tag.Transform.SetParent(parent, worldPositionStays: false);
        return tag.GetComponent<ITagFilterButtonViewComponent<T>>()
            ?? throw new InvalidOperationException($"The tag template \"{template.Name}\" carries no tag of {typeof(T).Name}.");
    }
}

/// <summary>A tag of a filter row: its label on a coloured background, standing for one value.</summary>
public class TagFilterButtonViewComponent<T> : ViewComponent, ITagFilterButtonViewComponent<T>
{
    [Authored]
    internal TextLabel? _tagNameLabel;

    [Authored]
    internal Image? _tagButtonBackground;

    [Authored]
    internal UIButton? _tagButton;

    private Action<T>? _onTagClicked;
    private bool _buttonWired;

    public T Data { get; private set; } = default!;

    /// <summary>The label the tag shows.</summary>
    public string Label => _tagNameLabel!.Text;

    /// <summary>The tag's background colour now.</summary>
    public Color BackgroundColor => _tagButtonBackground!.Color;

    public void SetContent(Filter<T> tagFilterInfo, Color backgroundColor)
    {
        ArgumentNullException.ThrowIfNull(tagFilterInfo);
        _tagNameLabel!.Text = tagFilterInfo.Label;
        _tagButtonBackground!.Color = backgroundColor;
        Data = tagFilterInfo.Data;
    }

    public void SetSelectionState(Color selectionColor) => _tagButtonBackground!.Color = selectionColor;

    public void SetActionCallbacks(Action<T> onTagClicked)
    {
        _onTagClicked = onTagClicked;
        if (!_buttonWired)
        {
            _buttonWired = true;
            ButtonUtils.OnButtonPressed(_tagButton!, () =>
            {
                _onTagClicked?.Invoke(Data);
                return Task.CompletedTask;
            });
        }
    }

    public void SetFilterTagName(string tagName) => _tagNameLabel!.Text = tagName;

    protected override void Initialize()
    {
    }
}

/// <summary>The lure collection's row of region tags.</summary>
public class LureCollectionFilterViewComponent : CollectionFilterViewComponent<LureCollectionFilter>, ILureCollectionFilterViewComponent
{
}

/// <summary>A region tag of the lure collection.</summary>
public class LureTagFilterButtonViewComponent : TagFilterButtonViewComponent<LureCollectionFilter>
{
}
