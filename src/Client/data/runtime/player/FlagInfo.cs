using Kavel.Repository.Client;
using Tidecall.Engine.UI;

namespace Player;

/// <summary>A country's flag from the application's flag list; its id is set to the country code when stored.</summary>
public class FlagInfo : Item, IMemoryItem, IEquatable<FlagInfo>
{
    public FlagInfo()
    {
    }

    public FlagInfo(string flagName, Sprite? flagSprite, string countryCode)
    {
        FlagName = flagName;
        FlagSprite = flagSprite;
        CountryCode = countryCode;
    }

    public string? FlagName { get; }

    /// <summary>The picture of the flag.</summary>
    public Sprite? FlagSprite { get; }

    public string? CountryCode { get; }

    /// <summary>Flags are equal only when they are the same record.</summary>
    public bool Equals(FlagInfo? other) => ReferenceEquals(this, other);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override object Clone() => this;
}
