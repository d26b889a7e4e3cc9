/*
 * Pins down which typed texts BackendAddress.TryBuild turns into an http base address and which it
 * refuses.
 */
using Tidecall.Client.Ui.Components.Debug;

namespace Tidecall.Client.Tests.Ui.Components.Debug;

public sealed class BackendAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", "http://127.0.0.1")]
    [InlineData("  localhost:5080 ", "http://localhost:5080")]
    [InlineData("dev-box.lan:1", "http://dev-box.lan:1")]
    [InlineData("192.168.1.20:65535", "http://192.168.1.20:65535")]
    [InlineData("[::1]:7071", "http://[::1]:7071")]
    [InlineData("::1", "http://[::1]")]
    public void A_host_or_ip_literal_with_an_optional_port_becomes_an_http_base_address(string typed, string address)
    {
        // Blanks around the text are dropped, a port is kept, and a bare IPv6 literal gains the
        // brackets a URL needs, so its colons are not taken for a port.
        Assert.True(BackendAddress.TryBuild(typed, out var built));
        Assert.Equal(address, built);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://127.0.0.1")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:80a")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:+80")]
    [InlineData("host/functions")]
    [InlineData("host?code=1")]
    [InlineData("user@host")]
    [InlineData("two words")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("[example.org]:80")]
    [InlineData(":7071")]
    [InlineData("host#frag")]
    public void Anything_else_is_refused(string typed)
    {
        // Ports must be plain digits from 1 to 65535, so 0, 65536 and a leading plus sign fail.
        // Brackets are accepted around an IPv6 literal but not around a name, and schemes, paths,
        // queries, fragments and user parts are refused. On refusal the out value is an empty
        // string and not null.
        Assert.False(BackendAddress.TryBuild(typed, out var built));
        Assert.Equal("", built);
    }
}
