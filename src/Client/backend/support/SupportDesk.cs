using System.Text.Json;
using BackendAPI.Domain.Logging;
using Tidecall.Engine.Device;

namespace BackendAPI.Domain.Support;

/// <summary>What the FAQ is opened with: the support facts as metadata and as issue fields, each in its fixed order.</summary>
public sealed record SupportConfiguration(
    OrderedDictionary<string, string?> CustomMetadata,
    OrderedDictionary<string, OrderedDictionary<string, string?>> CustomIssueFields)
{
    public const string CustomMetadataKey = "customMetadata";
    public const string CustomIssueFieldsKey = "customIssueFields";
}

/// <summary>The customer-support package: installed once at start-up, then asked to show its FAQ.</summary>
public interface ISupportDesk
{
    /// <summary>Sets the platform's identifier, the support site and the package's options.</summary>
    void Install(string platformId, string domain, IReadOnlyDictionary<string, object> options);

    void ShowFAQs(SupportConfiguration configuration);
}

/// <summary>
/// The support desk of the desktop program, which has no support package: the FAQ is the "faq/" page of the
/// game's web site, opened in the browser with nothing of the player's in its address. The facts a support
/// agent asks for go to {data}/support/faq_request.json instead (readable by the current user only, replaced
/// at each opening), for the player to attach to a mail.
/// </summary>
public sealed class WebSupportDesk : ISupportDesk
{
    public const string FaqPage = "faq/";
    public const string FolderName = "support";
    public const string FaqRequestFileName = "faq_request.json";

    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    private readonly Application _application;
    private readonly DataPaths _dataPaths;
    private readonly ILogger _logger;
    private Uri? _faqAddress;
    private bool _logging;

    public WebSupportDesk(Application application, DataPaths dataPaths, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(application);
        ArgumentNullException.ThrowIfNull(dataPaths);
        ArgumentNullException.ThrowIfNull(logger);
        _application = application;
        _dataPaths = dataPaths;
        _logger = logger;
    }

    /// <summary>Where the facts of the last opening are, under the data root.</summary>
    public string FaqRequestPath => Path.Combine(_dataPaths.Root, FolderName, FaqRequestFileName);

    /// <summary>
    /// <paramref name="domain"/> is the game's site, an https address; "enableLogging" true in
    /// <paramref name="options"/> logs each opening. The platform's identifier is not needed on a desktop.
    /// </summary>
    public void Install(string platformId, string domain, IReadOnlyDictionary<string, object> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!Uri.TryCreate(domain, UriKind.Absolute, out var site) || site.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"The support site \"{domain}\" is not an https address.", nameof(domain));
        }
        _faqAddress = new Uri(new Uri(site.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/"), FaqPage);
        _logging = options.TryGetValue("enableLogging", out var enabled) && enabled is true;
    }

    /// <summary>Writes the facts for a mail to support, then opens the FAQ page; a file that can not be written is logged and the page opens all the same.</summary>
    public void ShowFAQs(SupportConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var address = _faqAddress ?? throw new InvalidOperationException("The support desk is not installed.");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FaqRequestPath)!);
            var json = new OrderedDictionary<string, object>
            {
                [SupportConfiguration.CustomMetadataKey] = configuration.CustomMetadata,
                [SupportConfiguration.CustomIssueFieldsKey] = configuration.CustomIssueFields,
            };
            OwnerOnlyFile.WriteAtomically(FaqRequestPath, JsonSerializer.SerializeToUtf8Bytes(json, FileOptions));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _logger.LogError($"[{nameof(WebSupportDesk)}] Could not write the support facts: {error.Message}");
        }
        if (_logging)
        {
            _logger.Log($"[{nameof(WebSupportDesk)}] Opening the FAQ page {address}");
        }
        _application.OpenUrl(address.ToString());
    }
}
