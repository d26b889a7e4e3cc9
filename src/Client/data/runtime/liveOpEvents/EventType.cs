namespace TidecallClient.Data.Runtime.LiveOpEvents;

/// <summary>The kind of live event asked for; there is one.</summary>
public enum EventType
{
    Global = 0,
}
