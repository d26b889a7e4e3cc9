namespace SharedContracts.Responses;

/// <summary>The empty answer of a support action of the backend's test runs; no client code reads it.</summary>
internal class RunTestsSupportActionResponse
{
}
