/*
 * Checks how tuning objects are read from JSON text held in the runtime's content. A test
 * registers text under a name, calls TryLoad with that name, then compares the returned object or
 * the log. The constructor hooks the log list up before a test body runs, so entries raised during
 * loading are captured.
 */
using FishingLogic;
using Tidecall.Client.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Tests.Fishing;

public sealed class ConfigurationAssetTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly List<LogEntry> _log = new();

    public ConfigurationAssetTests()
    {
        _scene.Runtime.Log.LineLogged += _log.Add;
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"MinRange\": ", "is not a ComboLineConfiguration")]
    [InlineData("{ \"MinRange\": \"low\" }", "is not a ComboLineConfiguration")]
    [InlineData("null", "is empty")]
    public void Missing_or_unreadable_tuning_is_logged_and_reported_as_absent(string? text, string logged)
    {
        // Null stands for an asset that was never registered, so the lookup itself fails and no
        // parsing takes place.
        if (text != null)
        {
            _scene.Runtime.Content.RegisterText("Combo", text);
        }

        Assert.False(ConfigurationAsset.TryLoad<ComboLineConfiguration>(_scene.Runtime, "Combo", out _));

        // One failed load must log exactly one entry, not one per stage.
        var entry = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("\"Combo\" " + logged, entry.Message);
    }

    [Fact]
    public void Comments_are_skipped_and_curves_read_from_their_keys()
    {
        // Three leniencies are tried at once: an unknown "_comment" member, a // comment and
        // trailing commas.
        _scene.Runtime.Content.RegisterText("Tension", """
            {
              "_comment": ["why these values"],
              // the list in use
              "AccelarationSpeeds": [0.9],
              "FillUpFactor": 0.1,
              "UpCurve": [[0, 0, 0.5, 0.5], [1, 0.5]],
            }
            """);

        Assert.True(ConfigurationAsset.TryLoad<LineTensionConfiguration>(_scene.Runtime, "Tension", out var config));

        Assert.Equal([0.9f], config.AccelarationSpeeds);
        Assert.Equal(0.1f, config.FillUpFactor);
        // The text does not set this member, so 1 is the value it has when nothing is read into
        // it.
        Assert.Equal(1.0f, config.DecelartionSpeed);
        Assert.Equal(2, config.UpCurve!.Length);
        Assert.Equal(new Keyframe(0f, 0f, 0.5f, 0.5f), config.UpCurve.Keys[0]);
        Assert.Equal(new Keyframe(1f, 0.5f), config.UpCurve.Keys[1]);
        Assert.Null(config.DownCurve);

        // A key takes two or four numbers; three fit neither form, and the message has to show the
        // accepted one.
        _scene.Runtime.Content.RegisterText("Bad", """{ "UpCurve": [[0, 0, 1]] }""");
        Assert.False(ConfigurationAsset.TryLoad<LineTensionConfiguration>(_scene.Runtime, "Bad", out _));
        Assert.Contains("[time, value]", _log[^1].Message);
    }
}
