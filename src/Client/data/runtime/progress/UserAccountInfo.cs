/*
 * Keeps the account's values fixed after construction, which lets Clone return the same instance;
 * a changed name or language therefore needs a new object, and the field-by-field equality tells
 * it from the old one.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime;

/// <summary>The player's account: display name, country and language.</summary>
public class UserAccountInfo : UserData, IEquatable<UserAccountInfo>
{
    /// <summary>
    /// Chains to the full constructor so that no string is null: both ids start empty, and name,
    /// country and language start as the text "Undefined".
    /// </summary>
    public UserAccountInfo()
        : this(string.Empty, string.Empty, "Undefined", "Undefined", "Undefined")
    {
    }

    public UserAccountInfo(string id, string userId, string displayName, string countryCode, string languageCode)
    {
        Id = id;
        UserId = userId;
        DisplayName = displayName;
        CountryCode = countryCode;
        LanguageCode = languageCode;
    }

    public string DisplayName { get; }

    public string CountryCode { get; }

    public string LanguageCode { get; }

    public bool Equals(UserAccountInfo? other) =>
        other is not null
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
        && string.Equals(LanguageCode, other.LanguageCode, StringComparison.Ordinal)
        && string.Equals(CountryCode, other.CountryCode, StringComparison.Ordinal)
        && string.Equals(DisplayName, other.DisplayName, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserAccountInfo);

    /// <summary>
    /// Name and language are left out, so accounts differing only in those collide but still
    /// compare unequal.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Id, UserId, CountryCode);

    public override object Clone() => this;
}
