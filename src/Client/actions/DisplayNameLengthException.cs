namespace Actions.SettingsActions;

/// <summary>The client's refusal of a display name shorter than 3 or longer than 12 characters; nothing was sent.</summary>
public sealed class DisplayNameLengthException : Exception
{
    public DisplayNameLengthException()
        : base("Display name should be between 3 and 12 chars")
    {
    }
}
