/*
 * Holds one mutable record that is written as JSON under fixed property names, copied through
 * Clone and compared by value. DesktopClientInformationProvider fills it once and hands out that
 * same instance. HostedFunctionContext reads the platform and app version from it in its
 * constructor, so a later change to the record does not reach those request headers.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace BackendAPI.Domain.Entities;

/// <summary>
/// What kind of client calls the backend: platform, app and OS version, and the advertising and attribution
/// identifiers of this installation. Also a device-stored record under "ClientInfo".
/// </summary>
public sealed class ClientInfo : UserData, IDeviceStoreItem, IEquatable<ClientInfo>
{
    /// <summary>The player's answer to ad tracking.</summary>
    public enum AuthStatus
    {
        /// <summary>
        /// The numbers are explicit because System.Text.Json writes an enum as its number unless a
        /// converter is set; renumbering would change the meaning of stored records.
        /// </summary>
        NotDetermined = 0,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }

    /// <summary>The device-store key of the record.</summary>
    [JsonIgnore]
    public string PlayerPrefsKey => "ClientInfo";

    [JsonIgnore]
    string IDeviceStoreItem.DeviceStoreKey => PlayerPrefsKey;

    [JsonPropertyName("authorizationStatus")]
    public AuthStatus AuthorizationStatus { get; set; }

    [JsonPropertyName("attributionId")]
    public string? AttributionId { get; set; }

    /// <summary>
    /// Spelled with an underscore, unlike its neighbours; under another name, existing JSON would
    /// leave this property null.
    /// </summary>
    [JsonPropertyName("advertising_id")]
    public string? AdvertisingId { get; set; }

    [JsonPropertyName("limitAdTrackingEnabled")]
    public bool LimitAdTrackingEnabled { get; set; }

    [JsonPropertyName("vendorIdentifier")]
    public string? VendorIdentifier { get; set; }

    [JsonPropertyName("appVersion")]
    public string? AppVersion { get; set; }

    [JsonPropertyName("osVersion")]
    public string? OsVersion { get; set; }

    [JsonPropertyName("platform")]
    public string? Platform { get; set; }

    /// <summary>
    /// Strings are immutable and the rest are plain values, so the copy shares no changeable state.
    /// A new property must be added here and in Equals.
    /// </summary>
    public override object Clone() => new ClientInfo
    {
        Id = Id,
        UserId = UserId,
        AuthorizationStatus = AuthorizationStatus,
        AttributionId = AttributionId,
        AdvertisingId = AdvertisingId,
        LimitAdTrackingEnabled = LimitAdTrackingEnabled,
        VendorIdentifier = VendorIdentifier,
        AppVersion = AppVersion,
        OsVersion = OsVersion,
        Platform = Platform,
    };

    public bool Equals(ClientInfo? other)
    {
        if (other is null)
        {
            return false;
        }
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        return string.Equals(Id, other.Id, StringComparison.Ordinal) &&
               string.Equals(Type, other.Type, StringComparison.Ordinal) &&
               AuthorizationStatus == other.AuthorizationStatus &&
               LimitAdTrackingEnabled == other.LimitAdTrackingEnabled &&
               SameText(AdvertisingId, other.AdvertisingId) &&
               SameText(VendorIdentifier, other.VendorIdentifier) &&
               SameText(AppVersion, other.AppVersion) &&
               SameText(OsVersion, other.OsVersion) &&
               SameText(Platform, other.Platform) &&
               SameText(UserId, other.UserId) &&
               SameText(AttributionId, other.AttributionId);
    }

    public override bool Equals(object? obj) => Equals(obj as ClientInfo);

    /// <summary>
    /// Uses only Id, which Equals compares exactly, so equal records hash alike even where other
    /// texts differ in case.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>
    /// "Windows" equals "windows" and null equals null, but null differs from an empty string.
    /// </summary>
    private static bool SameText(string? left, string? right) => string.Equals(left, right, StringComparison.OrdinalIgnoreCase);
}
