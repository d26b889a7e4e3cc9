/*
 * Checks the response processors that turn an HTTP body into an object, alone and linked into a
 * chain. A chain is built on a head processor with SetNext, and an answer handed to the head goes
 * along until a processor fits its content encoding. The tests cover raw deflate, large and empty
 * values, the order of the chain and the log line about the size. Bodies are encoded in memory,
 * and an encoder must be closed before its bytes are taken.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using BackendAPI.Infrastructure.Http;
using Kavel.Services.Serialization;

namespace Tidecall.Client.Tests.Backend.Http;

public sealed class ResponseProcessorsTests
{
    private sealed record Probe(string Name);

    /// <summary>
    /// The test framework creates a new instance of the class for each test case, so the log starts
    /// empty every time.
    /// </summary>
    private readonly RecordingLogger _logger = new();
    private readonly SerializationService _serialization = new();

    [Fact]
    public async Task The_deflate_processor_reads_a_raw_deflate_body()
    {
        using var buffer = new MemoryStream();
        // Closing the encoder writes its last block, so the array is taken after this scope.
        // leaveOpen keeps the buffer usable once the encoder is gone.
        using (var deflate = new DeflateStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(Encoding.UTF8.GetBytes("""{"Name":"raw"}"""));
        }
        var response = StubHttpHandler.Respond(HttpStatusCode.OK, buffer.ToArray(), "deflate");

        var probe = await new DeflateResponseProcessor(_logger, _serialization).ProcessResponseAsync<Probe>(response);

        Assert.Equal("raw", probe.Name);
    }

    public static TheoryData<string, int> BodyCases => new()
    {
        // A compressible body far larger than its encoded length suggests: the buffer must grow while it is read.
        { "gzip", 300_000 },
        { "deflate", 300_000 },
        { "none", 300_000 },
        { "gzip", 0 },
        { "none", 0 },
    };

    [Theory]
    [MemberData(nameof(BodyCases))]
    public async Task Each_processor_reads_the_whole_body_whatever_its_size(string encoding, int nameLength)
    {
        // The letters repeat after 26, so index 26 is 'a' again. That makes the text shrink
        // greatly when encoded, while a lost or misplaced piece would still show in the
        // comparison.
        string name = string.Concat(Enumerable.Range(0, nameLength).Select(i => (char)('a' + i % 26)));
        var json = Encoding.UTF8.GetBytes("{\"Name\":\"" + name + "\"}");
        using var buffer = new MemoryStream();
        if (encoding == "none")
        {
            buffer.Write(json);
        }
        else
        {
            using Stream encoder = encoding == "gzip"
                ? new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)
                : new DeflateStream(buffer, CompressionLevel.Optimal, leaveOpen: true);
            // The encoder is disposed at the end of this block, which completes the encoded bytes
            // before they are copied below.
            encoder.Write(json);
        }
        var response = StubHttpHandler.Respond(HttpStatusCode.OK, buffer.ToArray(), encoding == "none" ? [] : [encoding]);
        var head = new GZipResponseProcessor(_logger, _serialization);
        head.SetNext(new DeflateResponseProcessor(_logger, _serialization));
        // A second SetNext on the same head adds to the end of the chain. If it replaced the
        // first, the deflate rows would find no processor.
        head.SetNext(new StringResponseProcessor(_logger, _serialization));

        Assert.Equal(name, (await head.ProcessResponseAsync<Probe>(response)).Name);
        // A body of JSON null is a valid answer and yields null, unlike an empty body.
        var nothing = StubHttpHandler.Respond(HttpStatusCode.OK, Encoding.UTF8.GetBytes("null"));
        Assert.Null(await head.ProcessResponseAsync<Probe?>(nothing));
    }

    [Fact]
    public async Task Chained_processors_are_tried_in_the_order_they_were_added()
    {
        var head = new GZipResponseProcessor(_logger, _serialization);
        head.SetNext(new DeflateResponseProcessor(_logger, _serialization));
        head.SetNext(new StringResponseProcessor(_logger, _serialization));
        var plain = StubHttpHandler.Respond(HttpStatusCode.OK, Encoding.UTF8.GetBytes("""{"Name":"plain"}"""));

        // The answer names no encoding, so it has to pass the gzip and deflate processors and be
        // read by the last one.
        Assert.Equal("plain", (await head.ProcessResponseAsync<Probe>(plain)).Name);
        await Assert.ThrowsAsync<ArgumentNullException>(() => head.ProcessResponseAsync<Probe>(null!));
    }

    /// <summary>
    /// The size is in units of 1024 bytes with two decimals: 1536 / 1024 = 1.50. Without a length,
    /// the line depends on whether the response is chunked.
    /// </summary>
    public static TheoryData<long?, bool, string> SizeCases => new()
    {
        { 1536, false, "Log Response size: 1.50Kb" },
        { null, true, "Log Response size: The response is chunked, so the size is not known in advance." },
        { null, false, "Log Response size: Content-Length header is missing and the response is not chunked." },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public async Task Size_logging_is_one_line_when_switched_on(long? length, bool chunked, string line)
    {
        var processor = new StringResponseProcessor(_logger, _serialization);
        var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("""{"Name":"x"}"""))) };
        // Assigning null matters: a content over a memory stream would otherwise work out its
        // length by itself, and the rows without a length would report one.
        response.Content.Headers.ContentLength = length;
        response.Headers.TransferEncodingChunked = chunked;

        await processor.ProcessResponseAsync<Probe>(response);
        Assert.Empty(_logger.Lines);
        processor.EnableLogging(true);
        // The first call has read the stream to its end, so the second needs new content and its
        // length set again. The chunked flag sits on the response and remains.
        response.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes("""{"Name":"x"}""")));
        response.Content.Headers.ContentLength = length;
        await processor.ProcessResponseAsync<Probe>(response);

        Assert.Equal(line, Assert.Single(_logger.Lines));
    }
}
