using UI.MVVM;
using Tidecall.Engine;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>
/// A badge dot on a button, tab or tile: it names its conditions by class name and shows while one of them holds.
/// Its visibility follows its view model's results and its lifecycle status, never its own show or hide calls.
/// </summary>
public class BadgeSubView : SubView<BadgeSubViewModel>
{
    [Authored(Optional = true)]
    internal List<string> _conditionTypeNames = [];

    [Authored(Optional = true)]
    internal List<BadgeConditionConfig> _conditionConfigs = [];

    private readonly List<Type> _conditionTypes = [];

    /// <summary>The condition types the names resolved to.</summary>
    internal IReadOnlyList<Type> ConditionTypes => _conditionTypes;

    /// <summary>Sets the authored names and configurations; layouts call it before the badge is set up.</summary>
    public void SetConditions(IEnumerable<string> conditionTypeNames, IEnumerable<BadgeConditionConfig>? conditionConfigs = null)
    {
        _conditionTypeNames = conditionTypeNames.ToList();
        _conditionConfigs = conditionConfigs?.ToList() ?? [];
    }

    public void UpdateConditionConfiguration<T>(IReadOnlyDictionary<string, object?> newConfiguration) where T : IBadgeCondition =>
        ViewModel.UpdateConditionConfiguration<T>(newConfiguration);

    protected override void Initialize()
    {
        LoadConditionTypes();
        ViewModel.Initialize(_conditionTypes, _conditionConfigs);
        ViewModel.BadgeConditionChanged.BindTo(ShowInternal);
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    internal void ShowInternal(bool shouldShow)
    {
        if (shouldShow && !IsVisible())
        {
            Show();
        }
        else if (!shouldShow && IsVisible())
        {
            Hide();
        }
    }

    private void LoadConditionTypes()
    {
        _conditionTypes.Clear();
        _conditionTypes.AddRange(BadgeConditionTypes.ResolveAll(_conditionTypeNames, Logger));
    }
}
