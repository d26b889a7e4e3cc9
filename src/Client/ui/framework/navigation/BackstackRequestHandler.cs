namespace UI.MVVM;

/// <summary>One link of the chain of push handlers: it takes the requests of its type and passes the others on.</summary>
public abstract class BackstackRequestHandler<TStackItem>
{
    private BackstackRequestHandler<TStackItem>? _next;

    protected BackstackRequestHandler()
    {
    }

    protected abstract BackstackRequestType RequestTypeToHandle { get; }

    protected abstract void HandleStackItem(TStackItem item, ref Stack<TStackItem> stack);

    /// <summary>Handles the request here when it is of this handler's type, else further down the chain; fails when no handler takes it.</summary>
    public void HandleRequest(BackstackRequest<TStackItem> backstackRequest, ref Stack<TStackItem> stack)
    {
        ArgumentNullException.ThrowIfNull(backstackRequest);
        for (var handler = this; handler != null; handler = handler._next)
        {
            if (backstackRequest.BackstackRequestType == handler.RequestTypeToHandle)
            {
                handler.HandleStackItem(backstackRequest.StackItem, ref stack);
                return;
            }
        }
        throw new InvalidOperationException(
            $"No handler found for backstack {backstackRequest.BackstackRequestType}." + " Make sure to create and register proper handler");
    }

    public void SetNextHandler(BackstackRequestHandler<TStackItem> next) => _next = next;
}

/// <summary>Pushes the item.</summary>
public class StandardBackstackRequestHandler<TStackItem> : BackstackRequestHandler<TStackItem>
{
    protected override BackstackRequestType RequestTypeToHandle => BackstackRequestType.Standard;

    protected override void HandleStackItem(TStackItem item, ref Stack<TStackItem> stack) => stack.Push(item);
}

/// <summary>Pushes the item unless it is already on top.</summary>
public class SingleTopRequestHandler<TStackItem> : BackstackRequestHandler<TStackItem>
{
    protected override BackstackRequestType RequestTypeToHandle => BackstackRequestType.SingleTop;

    protected override void HandleStackItem(TStackItem item, ref Stack<TStackItem> stack)
    {
        if (stack.Count == 0 || !EqualityComparer<TStackItem>.Default.Equals(stack.Peek(), item))
        {
            stack.Push(item);
        }
    }
}

/// <summary>Brings an item already in the stack to the top by dropping the entries above it; pushes it otherwise.</summary>
public class SingleInstanceRequestHandler<TStackItem> : BackstackRequestHandler<TStackItem>
{
    protected override BackstackRequestType RequestTypeToHandle => BackstackRequestType.SingleInstance;

    protected override void HandleStackItem(TStackItem item, ref Stack<TStackItem> stack)
    {
        if (!stack.Contains(item))
        {
            stack.Push(item);
            return;
        }
        var comparer = EqualityComparer<TStackItem>.Default;
        while (!comparer.Equals(stack.Peek(), item))
        {
            stack.Pop();
        }
    }
}

/// <summary>The head of the chain of push handlers.</summary>
public class BackstackRequestManager<TStackItem>
{
    private BackstackRequestHandler<TStackItem>? _first;
    private BackstackRequestHandler<TStackItem>? _last;

    /// <summary>Appends a handler to the chain; returns the manager so that calls can be chained.</summary>
    public BackstackRequestManager<TStackItem> SetRequestHandler(BackstackRequestHandler<TStackItem> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _first ??= handler;
        _last?.SetNextHandler(handler);
        _last = handler;
        return this;
    }

    public void HandleBackstackRequest(BackstackRequest<TStackItem> request, ref Stack<TStackItem> stack)
    {
        if (_first == null)
        {
            throw new InvalidOperationException(
                $"No handler found for backstack {request.BackstackRequestType}." + " Make sure to create and register proper handler");
        }
        _first.HandleRequest(request, ref stack);
    }
}

/// <summary>
/// The order in which screens were opened, so that going back returns to the one before. The bottom item
/// (the root screen) is never removed.
/// </summary>
public class BackstackProvider<TStackItem>
{
    private Stack<TStackItem> _stack;
    private readonly BackstackRequestManager<TStackItem> _requestManager;

    public BackstackProvider()
    {
        _stack = new Stack<TStackItem>();
        _requestManager = new BackstackRequestManager<TStackItem>()
            .SetRequestHandler(new StandardBackstackRequestHandler<TStackItem>())
            .SetRequestHandler(new SingleTopRequestHandler<TStackItem>())
            .SetRequestHandler(new SingleInstanceRequestHandler<TStackItem>());
    }

    /// <summary>The number of entries.</summary>
    public int Count => _stack.Count;

    public void PushToBackstack(TStackItem item, BackstackRequestType backstackRequestType) =>
        _requestManager.HandleBackstackRequest(new BackstackRequest<TStackItem>(item, backstackRequestType), ref _stack);

    /// <summary>The top item, which stays; fails on an empty stack.</summary>
    public TStackItem Peek() => _stack.Peek();

    /// <summary>Removes the top unless it is the only item, and returns the item then on top; fails on an empty stack.</summary>
    public TStackItem PopBack()
    {
        if (_stack.Count > 1)
        {
            _stack.Pop();
        }
        return Peek();
    }
}
