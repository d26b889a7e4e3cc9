namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>One rule over the player's records that decides, with the others of its badge, whether the badge shows.</summary>
public interface IBadgeCondition
{
    Task<bool> IsConditionMetAsync();

    /// <summary>Raised by the condition when its answer may have changed.</summary>
    Action? OnConditionChanged { get; set; }

    /// <summary>
    /// Applies the badge's configuration; values are text, <see cref="int"/>, <see cref="float"/>,
    /// <see cref="bool"/> or absent.
    /// </summary>
    void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration);
}

/// <summary>The base of every badge condition; a condition that holds subscriptions ends them in <see cref="Dispose"/>.</summary>
public abstract class BadgeConditionBase : IBadgeCondition, IDisposable
{
    public Action? OnConditionChanged { get; set; }

    public abstract Task<bool> IsConditionMetAsync();

    public virtual void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration)
    {
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
