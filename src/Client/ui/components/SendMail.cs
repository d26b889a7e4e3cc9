using System.Text;
using System.Text.Json;
using BackendAPI.Services_Abstraction;
using Tidecall.Engine;

namespace Tidecall.Client.Ui.Components;

/// <summary>Where support mail goes and the title its subject names; the resource "SupportMailSettings".</summary>
public sealed record SupportMailSettings(string SupportAddress, string GameTitle)
{
    public const string ResourceName = "SupportMailSettings";

    /// <summary>The settings of the build; a missing or unreadable resource is logged and leaves none.</summary>
    public static SupportMailSettings? Load(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            if (runtime.Content.TryLoadText(ResourceName, out var text)
                && JsonSerializer.Deserialize<SupportMailSettings>(text, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
                    is { SupportAddress.Length: > 0, GameTitle: not null } settings)
            {
                return settings;
            }
            runtime.Log.Error($"The resource \"{ResourceName}\" is missing or names no support address.");
        }
        catch (JsonException error)
        {
            runtime.Log.Error($"The resource \"{ResourceName}\" cannot be read: {error.Message}");
        }
        return null;
    }
}

/// <summary>
/// The "contact us" link: a mail to support with the device's details and the player's id below a line the
/// player is asked not to change. Subject and body are escaped as URI data, so every character arrives as typed.
/// </summary>
public sealed class SendMail : Behaviour
{
    private IUserService? _userService;

    public void Construct(IUserService userService) => _userService = userService;

    /// <summary>Opens the mail to support in the system's mail program.</summary>
    public void EmailUs()
    {
        if (SupportMailSettings.Load(Runtime) is not { } settings)
        {
            return;
        }
        var application = Runtime.Application;
        Runtime.Application.OpenUrl(BuildMailLink(settings, application.DeviceModel, application.DeviceType.ToString(),
            application.DeviceName, application.OperatingSystem, _userService?.CurrentUser?.UserId ?? string.Empty));
    }

    /// <summary>The "mailto:" link with its subject and body.</summary>
    public static string BuildMailLink(SupportMailSettings settings, string deviceModel, string deviceType, string deviceName,
        string operatingSystem, string userId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string subject = "FEEDBACK/SUGGESTION - " + settings.GameTitle.ToUpperInvariant();
        const string Break = "\n\n";
        var body = new StringBuilder()
            .Append("Please Enter your message here").Append("\n\n\n\n")
            .Append("________").Append(Break)
            .Append("Please Do Not Modify This").Append(Break)
            .Append("Device Model: ").Append(deviceModel).Append(Break)
            .Append("Device Type: ").Append(deviceType).Append(Break)
            .Append("Device Name:").Append(deviceName).Append(Break)
            .Append("OS: ").Append(operatingSystem).Append(Break)
            .Append("OS ver: version").Append(Break)
            .Append("Name: Guest").Append(Break)
            .Append("User ID: ").Append(userId).Append(Break)
            .Append("db ver: 1.0.0").Append(Break)
            .Append("client ver: 1.0.0").Append(Break)
            .Append("env: live").Append(Break)
            .Append("fb: no").Append(Break)
            .Append("tf: no").Append(Break)
            .Append("________")
            .ToString();
        return "mailto:" + settings.SupportAddress + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
    }
}
