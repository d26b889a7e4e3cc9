using BackendAPI.Domain.HttpClientWrapper;

namespace BackendAPI.Domain.CloudFunctions;

/// <summary>The transport behind the cloud-function service: address, bearer token and the HTTP post.</summary>
public interface ICloudFunctionContext
{
    Task<TResponse> ExecuteFunctionAsync<TRequest, TResponse>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);

    Task ExecuteFunctionAsync<TRequest>(string functionName, TRequest request, int? timeoutInSeconds = null, HttpRequestAwaiter? awaiter = null);

    /// <summary>The override address when one is set, else the base address of the build's environment.</summary>
    string GetServerAddress();
}
