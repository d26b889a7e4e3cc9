/*
 * Checks the seeder that turns the JSON table GameModeUnlockConfigurations into records keyed by
 * game mode name. A test registers the table text first, then calls Configurations, which builds a
 * new repository on each call, and the first read of that repository runs the seeder. One theory
 * also reads the rows ahead on another thread before seeding, and the last test covers the shipped
 * table.
 */
using System.Text.Json;
using Kavel.Repository.Client;
using Tidecall.Engine.Content;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Repository;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class InitializeGameModeUnlockConfigurationsActionTests : IDisposable
{
    private readonly ResourceSeederFixture _fixture = new();

    private InMemoryRepository<GameModeUnlockConfiguration> Configurations() =>
        ResourceSeederFixture.Seeded(factory => new InitializeGameModeUnlockConfigurationsAction(factory, _fixture.Content));

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task Modes_are_read_by_name_and_stored_under_their_name()
    {
        _fixture.Content.RegisterText("GameModeUnlockConfigurations",
            "[ { \"GameMode\": \"Event\", \"UnlocksAtPlayerLevel\": 7 }, { \"GameMode\": \"Ranked\", \"UnlocksAtPlayerLevel\": 10 } ]");

        var unlock = await Configurations().GetAsync("Event");

        Assert.Equal((GameMode.Event, 7), (unlock.GameMode, unlock.UnlocksAtPlayerLevel));
    }

    [Fact]
    public void Property_names_must_match_exactly()
    {
        _fixture.Content.RegisterText("GameModeUnlockConfigurations", "[ { \"gamemode\": \"Event\", \"unlocksAtPlayerLevel\": 7 } ]");

        // Names in the wrong case match no property, so the row is still stored, with the default
        // mode None, level 0 and, from the mode's name, the id "None".
        var unlock = Assert.Single(Configurations().Get(_ => true));

        Assert.Equal(("None", GameMode.None, 0), (unlock.Id, unlock.GameMode, unlock.UnlocksAtPlayerLevel));
    }

    /// <summary>
    /// A mode has to be given by name: the number 3 fails just as the unknown name Fishing does.
    /// </summary>
    [Theory]
    [InlineData("[ { \"GameMode\": 3, \"UnlocksAtPlayerLevel\": 7 } ]")]
    [InlineData("[ { \"GameMode\": \"Fishing\", \"UnlocksAtPlayerLevel\": 7 } ]")]
    public async Task A_mode_that_is_not_a_name_of_the_enumeration_fails_the_seeding(string text)
    {
        _fixture.Content.RegisterText("GameModeUnlockConfigurations", text);

        await Assert.ThrowsAsync<JsonException>(() => Configurations().CountAsync().AsTask());
    }

    [Theory]
    [InlineData("[ { \"GameMode\": \"Event\", \"UnlocksAtPlayerLevel\": 7 } ]", null)]
    [InlineData("[ { \"GameMode\": \"Fishing\", \"UnlocksAtPlayerLevel\": 7 } ]", typeof(JsonException))]
    [InlineData("[ { \"GameMode\": \"Event\" }, { \"GameMode\": \"Event\" } ]", typeof(InvalidDataException))]
    [InlineData(null, typeof(FileNotFoundException))]
    public async Task Rows_read_ahead_on_another_thread_fail_nothing_there_and_the_seeding_then_reads_or_fails_as_it_would(string? text, Type? failure)
    {
        if (text != null)
        {
            _fixture.Content.RegisterText("GameModeUnlockConfigurations", text);
        }

        // Awaiting this shows that reading ahead does not throw, even for a missing or malformed
        // table; the failure has to surface in the seeding below.
        await Task.Run(() => InitializeGameModeUnlockConfigurationsAction.ReadRowsAhead(_fixture.Content));

        var seeding = Configurations().CountAsync().AsTask();
        if (failure == null)
        {
            Assert.Equal(1, await seeding);
            // This second repository starts empty and seeds itself from the same content.
            Assert.Equal(7, Configurations().Get("Event").UnlocksAtPlayerLevel);
        }
        else
        {
            Assert.IsType(failure, await Assert.ThrowsAnyAsync<Exception>(() => seeding));
        }
    }

    [Fact]
    public async Task The_shipped_table_opens_every_mode_once_with_casual_from_the_first_level()
    {
        var content = new ContentStore(ContentStore.DefaultContentRoot);
        var repository = ResourceSeederFixture.Seeded(factory => new InitializeGameModeUnlockConfigurationsAction(factory, content));

        await repository.CountAsync();

        // Order sorts by the enumeration's values, so the expected list follows them. The exact
        // match also rules out a repeated mode and None.
        Assert.Equal(new[] { GameMode.Casual, GameMode.Ranked, GameMode.Event, GameMode.Tour },
            repository.Get(_ => true).Select(unlock => unlock.GameMode).Order());
        Assert.Equal(1, repository.Get("Casual").UnlocksAtPlayerLevel);
    }
}
