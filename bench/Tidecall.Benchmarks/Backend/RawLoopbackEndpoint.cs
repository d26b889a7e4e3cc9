using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// The floor of a call on loopback: a bare Kestrel endpoint that drains the posted body and answers with bytes
/// fixed in advance (the very bytes, and content encoding, that the backend answers a call with), so a
/// benchmark can set a raw POST of the same bytes beside the client's whole call path.
/// </summary>
internal sealed class RawLoopbackEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RawLoopbackEndpoint(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static RawLoopbackEndpoint Start(byte[] answer, string? contentEncoding)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRouting();
        var app = builder.Build();
        app.Run(async context =>
        {
            await context.Request.Body.CopyToAsync(Stream.Null);
            context.Response.ContentType = "application/json; charset=utf-8";
            if (contentEncoding != null)
            {
                context.Response.Headers.ContentEncoding = contentEncoding;
            }
            context.Response.ContentLength = answer.Length;
            await context.Response.Body.WriteAsync(answer);
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RawLoopbackEndpoint(app, new Uri(address));
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
