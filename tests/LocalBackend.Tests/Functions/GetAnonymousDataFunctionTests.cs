using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Requests;
using SharedContracts.Serialization;
using Tidecall.LocalBackend.Functions;
using Tidecall.LocalBackend.GameData;

namespace Tidecall.LocalBackend.Tests.Functions;

public sealed class GetAnonymousDataFunctionTests
{
    [Theory]
    [InlineData("2026-01-04T12:00:00Z")]
    [InlineData("2026-03-02T12:00:00Z")]
    [InlineData("2027-07-10T08:30:15.250Z")]
    public async Task The_prepared_answer_is_exactly_what_the_serialiser_writes_for_the_record(string moment)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse(moment));
        var data = GameDataStore.Load(Path.Combine(RunningBackend.ContentFolder, GameDataStore.FolderName));
        var function = new GetAnonymousDataFunction(data, clock);

        var answer = (IPreparedJsonResponse)await ((ICloudFunction)function).ExecuteAsync(
            new GetAnonymousDataRequest("Desktop", "1.0.0"), new FunctionCall(null, "Desktop", new Version(1, 0, 0)), CancellationToken.None);

        var expected = JsonSerializer.SerializeToUtf8Bytes(
            function.Build(LiveOpCalendar.At(data.LiveOpSchedules, clock.GetUtcNow()), clock.GetUtcNow().ToUnixTimeMilliseconds()),
            WireJsonOptions.Shared);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(answer.ToUtf8Json()));
    }
}
