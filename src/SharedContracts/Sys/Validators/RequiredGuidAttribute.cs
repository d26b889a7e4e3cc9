using System.ComponentModel.DataAnnotations;

namespace SharedContracts.Sys.Validators;

/// <summary>
/// Passes only a GUID that is not the all-zero GUID; null (of an optional GUID too) and any other value fail.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Parameter, AllowMultiple = false)]
public sealed class RequiredGuidAttribute : ValidationAttribute
{
    public const string DefaultErrorMessage = "{0} field must contain non-empty GUID.";

    public RequiredGuidAttribute()
        : base(DefaultErrorMessage)
    {
    }

    public RequiredGuidAttribute(string errorMessage)
        : base(errorMessage)
    {
    }

    public RequiredGuidAttribute(Func<string> errorMessageAccessor)
        : base(errorMessageAccessor)
    {
    }

    public override bool IsValid(object? value) => value is Guid guid && guid != Guid.Empty;
}
