/*
 * Tests the debug shortcut Ctrl+L, which reloads live-ops data and then player data, on a headless
 * host. Rig builds the host as a development or release build, adds the controller to a scene and
 * hands it two recording reload services that write into one shared journal. Tests press keys
 * through the rig and read the journal for the order of the loads and Lines for the log.
 */
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Tests.Services.Notifications;
using Tidecall.Client.Ui.Components.Debug;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Input;

namespace Tidecall.Client.Tests.Ui.Components.Debug;

public sealed class DebugLoadAllDataControllerTests
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Journal and Lines exist when the
    /// services and the log handler first use them.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool developmentBuild)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = developmentBuild });
            Host.Runtime.Log.LineLogged += entry => Lines.Add(entry.Message);
            LiveOps = new RecordingLiveOpsReload(Journal, new MemoryRepositories());
            UserData = new RecordingUserDataReload(Journal);
            var scene = Host.Runtime.Scenes.CreateScene("MenuV3");
            Controller = scene.Add(new GameObject("Debug")).AddComponent<DebugLoadAllDataController>();
            // The services are handed in before the first step, so they are there when the
            // controller starts and reads keys.
            Controller.Construct(UserData, LiveOps);
            // Two frames let the controller start; in a release build this is where it removes
            // itself.
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        public Journal Journal { get; } = [];

        public List<string> Lines { get; } = [];

        public RecordingLiveOpsReload LiveOps { get; }

        public RecordingUserDataReload UserData { get; }

        public DebugLoadAllDataController Controller { get; }

        /// <summary>
        /// Control goes down a frame before L and is released after it, so L is pressed while the
        /// modifier is held. The closing steps give the loads time to run.
        /// </summary>
        public void CtrlL()
        {
            Host.KeyDown(Key.LeftControl);
            Host.Step();
            Host.PressKey(Key.L);
            Host.KeyUp(Key.LeftControl);
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Ctrl_L_loads_the_live_ops_quietly_then_the_player_data_with_the_screens_refreshed()
    {
        using var rig = new Rig(developmentBuild: true);

        // L without Control must do nothing; the empty journal is checked before the real shortcut
        // is pressed.
        rig.Host.PressKey(Key.L);
        rig.Host.Step(2);
        Assert.Empty(rig.Journal);
        rig.CtrlL();

        // The recorded flags differ: live ops are loaded with False and the player data with True,
        // so the screens are refreshed once, after both sets are in.
        Assert.Equal(["live ops False", "user data True"], rig.Journal);
        Assert.Contains("[DebugLoadAllDataController] Loading LiveOps and user data...", rig.Lines);
        Assert.Contains("[DebugLoadAllDataController] All data loaded successfully!", rig.Lines);
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_message_and_the_game_goes_on()
    {
        using var rig = new Rig(developmentBuild: true);
        rig.LiveOps.Failure = new InvalidOperationException("hub down");

        rig.CtrlL();

        // The live-ops call is recorded and then fails, so the user data is not asked for. The
        // error is logged and the controller's object lives on.
        Assert.Equal(["live ops False"], rig.Journal);
        Assert.Contains("[DebugLoadAllDataController] Failed to load data: hub down", rig.Lines);
        Assert.False(rig.Controller.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_release_build_removes_the_shortcut_at_start()
    {
        using var rig = new Rig(developmentBuild: false);

        rig.CtrlL();

        // The object is gone from the host, so the key press finds no one to start a load.
        Assert.True(rig.Controller.GameObject.IsDestroyed);
        Assert.Empty(rig.Journal);
    }
}
