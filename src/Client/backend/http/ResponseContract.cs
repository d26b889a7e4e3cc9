using System.Collections;
using System.Collections.Concurrent;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using SharedContracts.Serialization;
using SharedContracts.Sys.Validators;

namespace BackendAPI.Infrastructure.Http;

/// <summary>
/// Checks a decoded answer of the backend against the rules of its contract before anything uses it. Every
/// record of the shared contracts reached from the answer is checked, however deep: the validation
/// attributes of each of its properties (<see cref="RequiredAttribute"/>, <see cref="RequiredGuidAttribute"/>,
/// ranges, lengths), a value wherever the record declares its property not nullable, then the values
/// themselves: no null element in a list or dictionary, every floating-point number finite and every
/// enumeration value defined. The first breach found is returned.
/// </summary>
public static class ResponseContract
{
    /// <summary>The deepest nesting looked into; the wire's own limit, so no decoded answer is deeper.</summary>
    private const int MaxDepth = WireJsonOptions.MaxDepth;

    private static readonly ConcurrentDictionary<Type, Field[]> Fields = new();

    /// <summary>One broken rule: where it sits in the answer and what it is.</summary>
    public sealed record Breach(string Field, string Rule);

    /// <summary>The first rule the answer breaks, or null when it keeps them all. A null answer breaks the first rule of all.</summary>
    public static Breach? Check(object? answer)
    {
        if (answer is null)
        {
            return new Breach("$", "the answer has no body (null), and this call needs one.");
        }
        return CheckValue(answer, "$", 0);
    }

    private static Breach? CheckValue(object value, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            return new Breach(path, "the answer is nested deeper than the wire allows.");
        }
        switch (value)
        {
            case float single when !float.IsFinite(single):
                return new Breach(path, $"{single.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            case double number when !double.IsFinite(number):
                return new Breach(path, $"{number.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            case Enum enumeration when !IsDefined(enumeration):
                return new Breach(path, $"{Bits(enumeration).ToString(CultureInfo.InvariantCulture)} is not a value of {enumeration.GetType().Name}.");
            case string:
                return null;
            case IDictionary dictionary:
                foreach (DictionaryEntry entry in dictionary)
                {
                    var at = $"{path}[{Convert.ToString(entry.Key, CultureInfo.InvariantCulture)}]";
                    if ((CheckKey(entry.Key, at) ?? (entry.Value is null ? new Breach(at, "a null value.") : CheckValue(entry.Value, at, depth + 1))) is { } breach)
                    {
                        return breach;
                    }
                }
                return null;
            case IEnumerable sequence:
                var index = 0;
                foreach (var item in sequence)
                {
                    var at = $"{path}[{index++}]";
                    if ((item is null ? new Breach(at, "a null element.") : CheckValue(item, at, depth + 1)) is { } breach)
                    {
                        return breach;
                    }
                }
                return null;
        }
        var type = value.GetType();
        return type.Assembly == WireJsonOptions.ContractsAssembly && !type.IsEnum ? CheckRecord(value, path, depth) : null;
    }

    private static Breach? CheckKey(object key, string path) =>
        key is Enum enumeration && !IsDefined(enumeration) ? new Breach(path, $"the key is not a value of {enumeration.GetType().Name}.") : null;

    private static Breach? CheckRecord(object record, string path, int depth)
    {
        foreach (var field in Fields.GetOrAdd(record.GetType(), FieldsOf))
        {
            var at = path == "$" ? field.Property.Name : path + "." + field.Property.Name;
            object? value;
            try
            {
                value = field.Property.GetValue(record);
            }
            catch (TargetInvocationException failure)
            {
                return new Breach(at, $"the field can't be read ({failure.InnerException?.Message}).");
            }
            var context = new ValidationContext(record) { MemberName = field.Property.Name, DisplayName = field.Property.Name };
            foreach (var rule in field.Rules)
            {
                if (rule.GetValidationResult(value, context) is { } failed && failed != ValidationResult.Success)
                {
                    return new Breach(at, failed.ErrorMessage ?? rule.GetType().Name);
                }
            }
            if (value is null && field.NotNull)
            {
                return new Breach(at, "the record declares it never null, and it is null.");
            }
            if (value is not null && CheckValue(value, at, depth + 1) is { } breach)
            {
                return breach;
            }
        }
        return null;
    }

    /// <summary>
    /// The readable public properties of a record with their rules. <see cref="ValidateObjectAttribute"/> is
    /// left out: every record below is checked here anyway, with the path of the field that breaks a rule.
    /// </summary>
    private static Field[] FieldsOf(Type type)
    {
        var nullability = new NullabilityInfoContext();
        return type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(property => property.CanRead && property.GetIndexParameters().Length == 0)
            .Select(property => new Field(property,
                property.GetCustomAttributes<ValidationAttribute>(inherit: true).Where(rule => rule is not ValidateObjectAttribute).ToArray(),
                !property.PropertyType.IsValueType && nullability.Create(property).ReadState == NullabilityState.NotNull))
            .ToArray();
    }

    private static bool IsDefined(Enum value)
    {
        var type = value.GetType();
        if (Enum.IsDefined(type, value))
        {
            return true;
        }
        if (type.GetCustomAttribute<FlagsAttribute>() == null)
        {
            return false;
        }
        var all = Enum.GetValues(type).Cast<Enum>().Aggregate(0L, (bits, member) => bits | Bits(member));
        return (Bits(value) & ~all) == 0;
    }

    /// <summary>The value's bits, whatever its underlying type (a negative value of a signed one included).</summary>
    private static long Bits(Enum value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(value.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(value, CultureInfo.InvariantCulture))
            : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private sealed record Field(PropertyInfo Property, ValidationAttribute[] Rules, bool NotNull);
}
