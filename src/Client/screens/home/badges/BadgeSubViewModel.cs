using UI.MVVM;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>
/// The view model of a badge marker: it keeps the conditions its badge names, evaluates them in registration
/// order up to the first that holds and publishes each result. A screen's refresh refreshes its badge sub-views
/// even while they are hidden, since their data decide whether they appear.
/// </summary>
public class BadgeSubViewModel : SubViewModel
{
    private IReadOnlyList<IBadgeCondition> _conditions;

    /// <summary>Takes one new instance of every registered condition, in registration order.</summary>
    public BadgeSubViewModel(IEnumerable<IBadgeCondition> conditions)
    {
        _conditions = (conditions ?? throw new ArgumentNullException(nameof(conditions))).ToList();
    }

    /// <summary>A badge without conditions, for markers whose view model decides by its own rule.</summary>
    protected BadgeSubViewModel()
        : this([])
    {
    }

    /// <summary>Carries every evaluation's result, equal to the last one or not; no value is kept.</summary>
    public Bindable<bool> BadgeConditionChanged { get; } = new();

    /// <summary>The conditions the badge holds: all registered ones until <see cref="Initialize"/>, then the kept ones.</summary>
    internal IReadOnlyList<IBadgeCondition> Conditions => _conditions;

    /// <summary>
    /// Keeps the conditions whose exact type is named, each configured by the first entry for its type, and
    /// listens to them. The dropped conditions are disposed at once, as nothing else holds them and some of them
    /// follow repositories or the frame loop.
    /// </summary>
    public void Initialize(IReadOnlyCollection<Type> conditionTypes, IReadOnlyList<BadgeConditionConfig>? configurations)
    {
        ArgumentNullException.ThrowIfNull(conditionTypes);
        var kept = new List<IBadgeCondition>();
        foreach (var condition in _conditions)
        {
            var type = condition.GetType();
            if (!conditionTypes.Contains(type))
            {
                (condition as IDisposable)?.Dispose();
                continue;
            }
            if (configurations?.FirstOrDefault(entry => BadgeConditionTypes.Resolve(entry.TypeName) == type) is { } configuration)
            {
                condition.ApplyConfiguration(configuration.GetConfigDictionary());
            }
            kept.Add(condition);
        }
        _conditions = kept;
        foreach (var condition in kept)
        {
            condition.OnConditionChanged += OnConditionChanged;
        }
    }

    public override async Task UpdateDataAsync() => BadgeConditionChanged.SetPropertyValue(await IsConditionsMetAsync());

    public override Task<bool> GetCurrentLifecycleStatusAsync() => IsConditionsMetAsync();

    /// <summary>True at the first kept condition that holds, in registration order; false when none does.</summary>
    public async Task<bool> IsConditionsMetAsync()
    {
        foreach (var condition in _conditions)
        {
            if (await condition.IsConditionMetAsync())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Passes the configuration to the first kept condition of type <typeparamref name="T"/>; it does not evaluate.</summary>
    public void UpdateConditionConfiguration<T>(IReadOnlyDictionary<string, object?> newConfiguration) where T : IBadgeCondition
    {
        if (_conditions.OfType<T>().FirstOrDefault() is { } condition)
        {
            condition.ApplyConfiguration(newConfiguration);
        }
    }

    /// <summary>Detaches from the kept conditions and disposes them: the badge is the only holder of its conditions.</summary>
    public override void Dispose()
    {
        base.Dispose();
        foreach (var condition in _conditions)
        {
            condition.OnConditionChanged -= OnConditionChanged;
            (condition as IDisposable)?.Dispose();
        }
        GC.SuppressFinalize(this);
    }

    internal void OnConditionChanged() => PublishAsync().Forget(Logger, "BadgeSubViewModel.PublishAsync");

    private async Task PublishAsync()
    {
        try
        {
            BadgeConditionChanged.SetPropertyValue(await IsConditionsMetAsync());
        }
        catch (Exception error)
        {
            Logger?.LogUnhandledException(error);
        }
    }

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}
