/*
 * Checks two records that the client keeps on the device: the map selection and the local game
 * data. Clones must own their collections, so changing a clone leaves the source as it was. The
 * JSON tests pin the stored property names, since data saved under one name can't be read back
 * under another. They parse the written text into a node tree first, then deserialize it again to
 * see what survives.
 */
using System.Text.Json.Nodes;
using Assets.Scripts.Configs.LocalGameData;
using Configs.Region;
using Kavel.Services.Serialization;

namespace Tidecall.Client.Tests.Data.Meta.Map;

public class MapRecordsTests
{
    private readonly SerializationService _serialization = new();

    [Fact]
    public void Map_selection_clone_has_its_own_map_and_keeps_an_absent_one_absent()
    {
        var selection = new MapSelectionData { Id = "map", SelectedRegionNumber = 2, SelectedLocationPerRegion = new() { [1] = 0, [2] = 3 } };

        var clone = (MapSelectionData)selection.Clone();
        // Writes through the clone; if the dictionary were shared, the source would show 1 for
        // region 2 instead of 3.
        clone.SelectedLocationPerRegion![2] = 1;

        Assert.Equal(3, selection.SelectedLocationPerRegion[2]);
        Assert.Equal(("map", 2), (clone.Id, clone.SelectedRegionNumber));
        // An absent dictionary stays null in the clone, whereas the load time list further down
        // turns into an empty one.
        Assert.Null(((MapSelectionData)new MapSelectionData().Clone()).SelectedLocationPerRegion);
    }

    [Fact]
    public void Map_selection_is_stored_under_its_json_names_and_reads_back()
    {
        var selection = new MapSelectionData { Id = "map", SelectedRegionNumber = 2, SelectedLocationPerRegion = new() { [1] = 4 } };

        var json = JsonNode.Parse(_serialization.Serialize(selection))!.AsObject();
        var back = _serialization.Deserialize<MapSelectionData>(json.ToJsonString())!;

        Assert.Equal(2, (int)json["selectedRegionNumber"]!);
        // JSON property names are strings, so the integer key 1 is stored as "1" and turned back
        // into a number on reading.
        Assert.Equal(4, (int)json["selectedLocations"]!["1"]!);
        Assert.Equal("MapSelectionData", (string)json["DeviceStoreKey"]!);
        Assert.Equal(("map", 2, 4), (back.Id, back.SelectedRegionNumber, back.SelectedLocationPerRegion![1]));
    }

    [Fact]
    public void Local_game_data_clone_copies_the_durations_and_an_absent_list_becomes_empty()
    {
        var data = new LocalGameData { Id = "local", LoadGameTimeRecords = new() { 1.5f }, AttStatus = "not_determined", StartLoadGameTimeInMilliseconds = 77 };

        var clone = (LocalGameData)data.Clone();
        // Grows the clone's list only; a shared list would make the source hold two durations.
        clone.LoadGameTimeRecords!.Add(2f);

        Assert.Equal(new[] { 1.5f }, data.LoadGameTimeRecords);
        Assert.Equal(("local", "not_determined", 77L), (clone.Id, clone.AttStatus, clone.StartLoadGameTimeInMilliseconds));
        Assert.Empty(((LocalGameData)new LocalGameData().Clone()).LoadGameTimeRecords!);
    }

    [Fact]
    public void Local_game_data_keeps_the_start_up_time_out_of_the_store()
    {
        var data = new LocalGameData
        {
            Id = "local",
            AttStatus = "authorized",
            NotificationPermissionsGranted = NotificationPermissionStatus.Accepted,
            StartLoadGameTimeInMilliseconds = 99,
        };

        var json = JsonNode.Parse(_serialization.Serialize(data))!.AsObject();

        Assert.Equal("authorized", (string)json["att_status"]!);
        // The permission status is stored as its number, so renumbering the enum would change the
        // meaning of data already saved.
        Assert.Equal(2, (int)json["notificationPermissionsGranted"]!);
        Assert.False(json.ContainsKey("StartLoadGameTimeInMilliseconds"));
        // The start time is left out when writing, so it reads back as 0 and not as the 99 that
        // was set.
        Assert.Equal(0, _serialization.Deserialize<LocalGameData>(json.ToJsonString())!.StartLoadGameTimeInMilliseconds);
    }
}
