namespace Fishing;

/// <summary>
/// One step of a fishing attempt. A state object is built for one visit: every transition constructs a new
/// object of the target class, which registers its listeners when entered and removes them when left.
/// </summary>
public abstract class FishingState
{
    protected FishingState(FishingStateMachine stateMachine)
    {
        StateMachine = stateMachine ?? throw new ArgumentNullException(nameof(stateMachine));
    }

    /// <summary>The machine that owns this visit.</summary>
    public FishingStateMachine StateMachine { get; }

    public abstract void OnEnter();

    public abstract void OnExit();

    /// <summary>One frame of the state; all logic of the attempt runs inside this call.</summary>
    public virtual void Update()
    {
    }

    public abstract void GoToNextState();
}
