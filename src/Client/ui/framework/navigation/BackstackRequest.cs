namespace UI.MVVM;

/// <summary>How an item enters the back stack.</summary>
public enum BackstackRequestType
{
    /// <summary>The item is pushed.</summary>
    Standard = 0,

    /// <summary>The item is pushed unless it is already on top.</summary>
    SingleTop = 1,

    /// <summary>An item already in the stack has the entries above it removed and becomes the top; otherwise it is pushed.</summary>
    SingleInstance = 2,
}

/// <summary>One push request: the item and how it enters the stack.</summary>
public class BackstackRequest<TStackItem>
{
    public BackstackRequest(TStackItem stackItem, BackstackRequestType backstackRequestType)
    {
        StackItem = stackItem;
        BackstackRequestType = backstackRequestType;
    }

    public TStackItem StackItem { get; set; }

    public BackstackRequestType BackstackRequestType { get; set; }
}
