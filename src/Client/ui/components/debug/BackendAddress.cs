using System.Globalization;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>
/// Turns what a developer typed on the debug screen into the base address of a backend: a host name or an IP
/// literal with an optional port from 1 to 65535, nothing else, built as "http://host:port".
/// </summary>
public static class BackendAddress
{
    /// <summary>The address for the typed text, or false when the text is not a host with an optional port.</summary>
    public static bool TryBuild(string? typed, out string address)
    {
        address = string.Empty;
        var text = typed?.Trim() ?? string.Empty;
        if (text.Length == 0 || !TrySplit(text, out var host, out var port))
        {
            return false;
        }
        var kind = Uri.CheckHostName(host);
        if (kind is UriHostNameType.Unknown or UriHostNameType.Basic)
        {
            return false;
        }
        var builder = new UriBuilder(Uri.UriSchemeHttp, kind == UriHostNameType.IPv6 ? "[" + host + "]" : host, port ?? -1);
        address = builder.Uri.GetLeftPart(UriPartial.Authority);
        return true;
    }

    private static bool TrySplit(string text, out string host, out int? port)
    {
        host = text;
        port = null;
        string? portText = null;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 0)
            {
                return false;
            }
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    return false;
                }
                portText = rest[1..];
            }
            if (Uri.CheckHostName(host) != UriHostNameType.IPv6)
            {
                return false;
            }
        }
        else if (text.Count(c => c == ':') == 1)
        {
            int colon = text.IndexOf(':');
            host = text[..colon];
            portText = text[(colon + 1)..];
        }
        if (portText == null)
        {
            return host.Length > 0;
        }
        if (portText.Length == 0 || !portText.All(char.IsAsciiDigit)
            || !int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number is < 1 or > 65535)
        {
            return false;
        }
        port = number;
        return host.Length > 0;
    }
}
