using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;

namespace SharedContracts.Sys.Validators;

/// <summary>
/// Validates what a field holds with that value's own rules: a single object, every value of a dictionary
/// or every item of a sequence. Each step goes one level deep; nested values are reached only through their
/// own <see cref="ValidateObjectAttribute"/> fields.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Parameter, AllowMultiple = false)]
public sealed class ValidateObjectAttribute : ValidationAttribute
{
    protected override ValidationResult? IsValid(object? value, ValidationContext validationContext)
    {
        if (value is null)
        {
            return ValidationResult.Success;
        }

        var fieldName = validationContext.MemberName ?? validationContext.DisplayName;
        var memberNames = validationContext.MemberName is null ? [] : new[] { validationContext.MemberName };
        var fieldMessage = string.Format(CultureInfo.InvariantCulture, "Validation for {0} failed.", fieldName);

        switch (value)
        {
            case string:
                // Characters carry no rules of their own, so a text always passes.
                return ValidationResult.Success;

            case IDictionary dictionary:
            {
                var failures = new List<ValidationResult>();
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Value is null)
                    {
                        continue;
                    }
                    var inner = ValidateOne(entry.Value);
                    if (inner.Count > 0)
                    {
                        failures.Add(new CompositeValidationResult(
                            string.Format(CultureInfo.InvariantCulture, "Validation for item at key {0} failed.", entry.Key),
                            inner));
                    }
                }
                return failures.Count > 0 ? new CompositeValidationResult(fieldMessage, memberNames, failures) : ValidationResult.Success;
            }

            case IEnumerable sequence:
            {
                var failures = new List<ValidationResult>();
                var index = 0;
                foreach (var item in sequence)
                {
                    // A null item has no rules to break; it is treated like a null dictionary value.
                    if (item is not null)
                    {
                        var inner = ValidateOne(item);
                        if (inner.Count > 0)
                        {
                            failures.Add(new CompositeValidationResult(
                                string.Format(CultureInfo.InvariantCulture, "Validation for item at index {0} failed.", index),
                                inner));
                        }
                    }
                    index++;
                }
                return failures.Count > 0 ? new CompositeValidationResult(fieldMessage, memberNames, failures) : ValidationResult.Success;
            }

            default:
            {
                var inner = ValidateOne(value);
                return inner.Count > 0 ? new CompositeValidationResult(fieldMessage, memberNames, inner) : ValidationResult.Success;
            }
        }
    }

    private static List<ValidationResult> ValidateOne(object value)
    {
        var results = new List<ValidationResult>();
        Validator.TryValidateObject(value, new ValidationContext(value), results, validateAllProperties: true);
        return results;
    }

    /// <summary>A failure that carries the failures of the values inside the validated field.</summary>
    public sealed class CompositeValidationResult : ValidationResult
    {
        private readonly List<ValidationResult> _results;

        public CompositeValidationResult(string? errorMessage, IEnumerable<ValidationResult> results)
            : base(errorMessage)
        {
            _results = results.ToList();
        }

        public CompositeValidationResult(string? errorMessage, IEnumerable<string>? memberNames, IEnumerable<ValidationResult> results)
            : base(errorMessage, memberNames)
        {
            _results = results.ToList();
        }

        public CompositeValidationResult(ValidationResult validationResult, IEnumerable<ValidationResult> results)
            : base(validationResult)
        {
            _results = results.ToList();
        }

        /// <summary>The inner failures, in the order they were found.</summary>
        public IReadOnlyList<ValidationResult> Results => _results;
    }
}
