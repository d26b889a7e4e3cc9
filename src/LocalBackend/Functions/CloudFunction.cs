namespace Tidecall.LocalBackend.Functions;

/// <summary>One cloud function of the local backend, answered under <c>POST /v4/{Name}</c>.</summary>
public interface ICloudFunction
{
    /// <summary>The function's wire name, matched exactly.</summary>
    string Name { get; }

    Type RequestType { get; }

    Type ResponseType { get; }

    /// <summary>Whether the call must carry a valid ID token of a signed-in player.</summary>
    bool RequiresPlayer { get; }

    Task<object> ExecuteAsync(object request, FunctionCall call, CancellationToken cancellation);
}

/// <summary>Base of the typed cloud functions: the pipeline reads the request, the function answers it.</summary>
public abstract class CloudFunction<TRequest, TResponse> : ICloudFunction
    where TRequest : class
    where TResponse : class
{
    public abstract string Name { get; }

    public Type RequestType => typeof(TRequest);

    public Type ResponseType => typeof(TResponse);

    public virtual bool RequiresPlayer => true;

    async Task<object> ICloudFunction.ExecuteAsync(object request, FunctionCall call, CancellationToken cancellation) =>
        await ExecuteAsync((TRequest)request, call, cancellation).ConfigureAwait(false);

    /// <summary>Answers one call. A server exception of the shared contracts becomes the HTTP 400 answer.</summary>
    protected abstract Task<TResponse> ExecuteAsync(TRequest request, FunctionCall call, CancellationToken cancellation);
}

/// <summary>What the pipeline knows about one call once it has been let in.</summary>
/// <param name="PlayerId">The signed-in player, when the call carried a valid ID token.</param>
/// <param name="Platform">The "X-Platform" header, or null.</param>
/// <param name="AppVersion">The client's version from "X-App-Version".</param>
public sealed record FunctionCall(Guid? PlayerId, string? Platform, Version AppVersion);
