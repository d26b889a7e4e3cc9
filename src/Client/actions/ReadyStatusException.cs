namespace Kavel.Actions;

/// <summary>An action was asked for what only a finished run gives while it is still in its ready state.</summary>
public class ReadyStatusException : InvalidOperationException
{
    public ReadyStatusException(string actualState, string expectedState)
        : base(string.Format("Action is in {0} not in {1}", actualState, expectedState))
    {
        ActualState = actualState;
        ExpectedState = expectedState;
    }

    /// <summary>The state the action is in.</summary>
    public string ActualState { get; }

    /// <summary>The state the caller expected.</summary>
    public string ExpectedState { get; }
}
