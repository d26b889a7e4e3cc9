/*
 * Checks the answer that GetAnonymousDataFunction prepares in pieces against the shared game data
 * and a clock that moves only when told to. The first test compares the whole answer, plain and
 * gzipped, with an ordinary serialisation of the record at the same moment. The second asks twice,
 * a second apart, and looks at which gzip members are the same arrays in memory.
 */
using System.IO.Compression;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Requests;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class GetAnonymousDataFunctionTests
{
    /// <summary>
    /// The live operations depend on the moment, so several are tried. The last has a fraction of a
    /// second, so its Unix time in milliseconds ends in 250 and not in zeros.
    /// </summary>
    [Theory]
    [InlineData("2026-01-04T12:00:00Z")]
    [InlineData("2026-03-02T12:00:00Z")]
    [InlineData("2027-07-10T08:30:15.250Z")]
    public async Task The_prepared_answer_plain_and_gzipped_is_exactly_what_the_serialiser_writes_for_the_record(string moment)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse(moment));
        var data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
        var function = new GetAnonymousDataFunction(data, clock);

        var answer = (IPreparedJsonResponse)await ((ICloudFunction)function).ExecuteAsync(
            new GetAnonymousDataRequest("Desktop", "1.0.0"), new FunctionCall(null, "Desktop", new Version(1, 0, 0)), CancellationToken.None);

        // The clock stands still, so this record is built for the same instant as the answer and
        // can be compared byte for byte.
        var expected = JsonSerializer.SerializeToUtf8Bytes(
            function.Build(LiveOpCalendar.At(data.LiveOpSchedules, clock.GetUtcNow()), clock.GetUtcNow().ToUnixTimeMilliseconds()),
            WireJsonOptions.Shared);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(answer.ToUtf8Json()));
        // The gzip format allows several members one after another, and GZipStream reads them as
        // one text, so joining them in order must give the whole body.
        using var body = new MemoryStream(answer.GzipMembers().SelectMany(member => member.ToArray()).ToArray());
        using var decompressed = new StreamReader(new GZipStream(body, CompressionMode.Decompress));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), await decompressed.ReadToEndAsync());
    }

    [Fact]
    public async Task Only_the_live_operations_and_the_time_are_made_anew_for_each_answer()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-04T12:00:00Z"));
        var function = new GetAnonymousDataFunction(GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName)), clock);
        async Task<IReadOnlyList<ReadOnlyMemory<byte>>> Members()
        {
            var answer = (IPreparedJsonResponse)await ((ICloudFunction)function).ExecuteAsync(
                new GetAnonymousDataRequest("Desktop", "1.0.0"), new FunctionCall(null, "Desktop", new Version(1, 0, 0)), CancellationToken.None);
            return answer.GzipMembers();
        }

        var first = await Members();
        clock.Advance(TimeSpan.FromSeconds(1));
        var second = await Members();

        // Compares the arrays behind the members, not their bytes, so a piece rebuilt with equal
        // content still counts as new. Of the five members the first, third and fifth are reused,
        // while the second and fourth are made for each answer.
        Assert.Equal([true, false, true, false, true], first.Zip(second, (a, b) => System.Runtime.InteropServices.MemoryMarshal.TryGetArray(a, out var x)
            && System.Runtime.InteropServices.MemoryMarshal.TryGetArray(b, out var y) && ReferenceEquals(x.Array, y.Array)));
    }
}
