using Tidecall.Engine.Device;

namespace Tidecall.Client.Tests;

/// <summary>Keeps the links the application was asked to open, in order.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url);
}
