using BackendAPI.Services;
using Tidecall.Engine.Device;

namespace KavelUtility;

/// <summary>Why a step of the review flow failed; <see cref="NoError"/> when it did not.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    NoActiveNetwork = 1,
    PlayStoreNotFound = 2,
    ErrorUnknown = 3,
}

/// <summary>A step of the review flow, finished once <see cref="IsDone"/> holds.</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>Ends the step, with <paramref name="error"/> or without one.</summary>
    public void Finish(ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A step of the review flow that ends with a value (the ticket, for the request).</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; private set; }

    public void Finish(T result)
    {
        Result = result;
        Finish();
    }
}

/// <summary>The ticket of one review flow, handed from the request to the launch.</summary>
public sealed class ReviewInfo;

/// <summary>The in-app review service: request a review flow (it ends with a ticket or an error), then launch it.</summary>
public interface IReviewClient
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo);
}

/// <summary>
/// The review service of the desktop program: there is no store dialog on a desktop, so a request always
/// yields a ticket at once, and the launch opens the game's page in the browser (the page a forced update
/// opens), where a player can rate it.
/// </summary>
public sealed class StorePageReviewClient : IReviewClient
{
    private readonly Application _application;

    public StorePageReviewClient(Application application)
    {
        ArgumentNullException.ThrowIfNull(application);
        _application = application;
    }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        operation.Finish(new ReviewInfo());
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo)
    {
        ArgumentNullException.ThrowIfNull(reviewInfo);
        var operation = new ReviewOperation();
        _application.OpenUrl(CloudFunctionService.StorePageAddress);
        operation.Finish();
        return operation;
    }
}
