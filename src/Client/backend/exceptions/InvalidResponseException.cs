namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// A successful answer of the backend that breaks the rules of its contract: a null body where the call
/// needs one, a required field missing, a value out of its range, a null element, a number that is not
/// finite or an enumeration value that is not defined. Nothing of such an answer is used or stored.
/// </summary>
public sealed class InvalidResponseException : Exception
{
    public InvalidResponseException(string functionName, string field, string rule)
        : base($"The backend's answer to \"{functionName}\" breaks its contract at {field}: {rule}")
    {
        FunctionName = functionName;
        Field = field;
        Rule = rule;
    }

    /// <summary>The cloud function whose answer it was.</summary>
    public string FunctionName { get; }

    /// <summary>Where in the answer the first broken rule sits: "$" for the body, else a path such as "UserInventory[3].ConfigId".</summary>
    public string Field { get; }

    /// <summary>The rule the field breaks.</summary>
    public string Rule { get; }
}
