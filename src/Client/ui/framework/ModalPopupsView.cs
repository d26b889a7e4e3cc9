using Tidecall.Engine;

namespace UI.MVVM;

/// <summary>The modal layer's view model: no state and no behaviour of its own.</summary>
public class ModalPopupsViewModel : ViewModel
{
}

/// <summary>
/// The one modal layer of a scene: confirmation questions, the busy loader, popup widgets and sub-views and
/// short messages run through its queue strictly one after another, in request order, and each result goes
/// back to whoever asked. An interaction must not await another one of the same layer (it would wait behind
/// itself for ever): such a request fails at once instead.
/// </summary>
public class ModalPopupsView : View<ModalPopupsViewModel>, IModalPopupsView
{
    /// <summary>The tags of the two confirmation popups among the layer's widgets.</summary>
    public const string DefaultConfirmationTag = "default_confirmation_popup", DangerousConfirmationTag = "dangerous_confirmation_popup";

    // The layer whose queued action is running in this flow of awaits, if any.
    private static readonly AsyncLocal<ModalPopupsView?> s_runningActionOf = new();

    private IConfirmationPopupViewComponent? _confirmationPopupViewComponent;
    private IConfirmationPopupViewComponent? _confirmationDangerousPopupViewComponent;
    private ILoaderViewComponent? _loaderViewComponent;
    private IContextualMessageViewComponent? _contextualMessageViewComponent;
    private readonly Queue<IPopupOperation> _popupQueue = new();
    private bool _isProcessingQueue;
    private readonly Lock _queueLock = new();

    /// <summary>An operation of the queue.</summary>
    public interface IPopupOperation
    {
        /// <summary>Runs the interaction once and delivers its result or error; never fails itself.</summary>
        Task Execute();

        bool IsCompleted { get; }
    }

    /// <summary>One queued interaction and the task its requester awaits.</summary>
    public sealed class PopupOperation<T> : IPopupOperation
    {
        private readonly Func<Task<T>> _action;
        private readonly TaskCompletionSource<T> _completionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly ModalPopupsView? _layer;

        public PopupOperation(Func<Task<T>> action)
            : this(action, null)
        {
        }

        internal PopupOperation(Func<Task<T>> action, ModalPopupsView? layer)
        {
            _action = action ?? throw new ArgumentNullException(nameof(action));
            _layer = layer;
        }

        public Task<T> Task => _completionSource.Task;

        public bool IsCompleted => _completionSource.Task.IsCompleted;

        public async Task Execute()
        {
            // Marks this flow of awaits (and only it) as the layer's running action.
            s_runningActionOf.Value = _layer;
            try
            {
                _completionSource.TrySetResult(await _action());
            }
            catch (OperationCanceledException cancelled)
            {
                _completionSource.TrySetCanceled(cancelled.CancellationToken);
            }
            catch (Exception error)
            {
                _completionSource.TrySetException(error);
            }
        }
    }

    /// <summary>Whether a queue runner exists.</summary>
    internal bool IsProcessingQueue
    {
        get
        {
            lock (_queueLock)
            {
                return _isProcessingQueue;
            }
        }
    }

    /// <summary>The operations waiting or running.</summary>
    internal int QueuedCount
    {
        get
        {
            lock (_queueLock)
            {
                return _popupQueue.Count;
            }
        }
    }

    protected override bool SendShowAndHideAnalyticEvents => false;

    public virtual Task<bool> DirectConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey, string? declineButtonLocalizationKey, ConfirmPopupStyle style) =>
        WrapShowingModalAsync(() =>
        {
            var popup = style switch
            {
                ConfirmPopupStyle.Default => _confirmationPopupViewComponent,
                ConfirmPopupStyle.Dangerous => _confirmationDangerousPopupViewComponent,
                _ => throw new InvalidOperationException("Unknown style: " + ((int)style).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            };
            return Required(popup).ConfirmAsync(headerLocalizationKey, bodyLocalizationKey, confirmButtonLocalizationKey,
                declineButtonLocalizationKey);
        });

    public virtual Task DirectUsingLoaderAsync(Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return WrapShowingModalAsync(async () =>
        {
            await Required(_loaderViewComponent).UsingLoaderAsync(action);
            return true;
        });
    }

    public virtual Task<T> DirectShowModalPopupAsync<T>(IPopupViewComponent viewComponent, Func<Task<T>> action)
    {
        ArgumentNullException.ThrowIfNull(viewComponent);
        ArgumentNullException.ThrowIfNull(action);
        return WrapShowingModalAsync(() => ParentAndExecuteAction(viewComponent.GetMovableTransform(), action));
    }

    public virtual Task<T> DirectShowModalPopupAsync<T>(IPopupSubView subView, Func<Task<T>> action)
    {
        ArgumentNullException.ThrowIfNull(subView);
        ArgumentNullException.ThrowIfNull(action);
        return WrapShowingModalAsync(() => ParentAndExecuteAction(subView.GetMovableTransform(), action));
    }

    public virtual Task DirectShowContextualMessageAsync(string message) =>
        WrapShowingModalAsync(async () =>
        {
            await Required(_contextualMessageViewComponent).SetMessageAndShowAsync(message);
            return true;
        });

    public virtual Task EnqueueContextualMessageAsync(string message) =>
        WrapShowingModalAsync(async () =>
        {
            await Required(_contextualMessageViewComponent).SetMessageAndShowAsync(message);
            return true;
        }, awaited: false);

    protected override void Initialize()
    {
        _loaderViewComponent = GetViewComponent<ILoaderViewComponent>();
        _confirmationPopupViewComponent = GetViewComponent<IConfirmationPopupViewComponent>(DefaultConfirmationTag);
        _confirmationDangerousPopupViewComponent = GetViewComponent<IConfirmationPopupViewComponent>(DangerousConfirmationTag);
        _contextualMessageViewComponent = GetViewComponent<IContextualMessageViewComponent>();
    }

    protected override void ShowView()
    {
    }

    protected override void HideView()
    {
    }

    protected override void SetupActionCallbacks()
    {
    }

    /// <summary>
    /// The one way into the queue: appends the operation and starts a runner when none exists. A request from inside
    /// the running interaction that its caller awaits would wait behind itself, so it fails at once; one nobody awaits
    /// (<paramref name="awaited"/> false) simply runs after the current one.
    /// </summary>
    private Task<T> WrapShowingModalAsync<T>(Func<Task<T>> action, bool awaited = true)
    {
        if (awaited && ReferenceEquals(s_runningActionOf.Value, this))
        {
            return Task.FromException<T>(new InvalidOperationException(
                "A modal interaction asked the modal layer for another one while it runs; it would wait behind itself for ever. "
                + "Let the running interaction complete first."));
        }
        var operation = new PopupOperation<T>(action, this);
        lock (_queueLock)
        {
            _popupQueue.Enqueue(operation);
            if (!_isProcessingQueue)
            {
                _isProcessingQueue = true;
                ProcessQueueAsync().Forget(GameObject.Runtime?.Log, "ModalPopupsView.ProcessQueueAsync");
            }
        }
        return operation.Task;
    }

    private async Task ProcessQueueAsync()
    {
        while (true)
        {
            IPopupOperation head;
            lock (_queueLock)
            {
                if (_popupQueue.Count == 0)
                {
                    _isProcessingQueue = false;
                    return;
                }
                head = _popupQueue.Peek();
            }
            try
            {
                InstantShow();
            }
            catch (Exception error)
            {
                // The interaction still runs: its widgets show themselves.
                Logger?.LogUnhandledException(error);
            }
            await head.Execute();
            lock (_queueLock)
            {
                _popupQueue.Dequeue();
            }
        }
    }

    /// <summary>Draws the popup inside the layer while its interaction runs, then puts it back under its own parent.</summary>
    private async Task<T> ParentAndExecuteAction<T>(Transform viewTransform, Func<Task<T>> action)
    {
        var parent = viewTransform.Parent;
        viewTransform.SetParent(Transform, worldPositionStays: false);
        try
        {
            return await action();
        }
        finally
        {
            viewTransform.SetParent(parent, worldPositionStays: false);
        }
    }

    private T Required<T>(T? widget) where T : class =>
        widget ?? throw new InvalidOperationException($"The modal layer \"{Name}\" was not set up: it has no {typeof(T).Name}.");
}
