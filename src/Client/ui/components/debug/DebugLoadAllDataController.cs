/*
 * Starts a full data reload from a keyboard shortcut and logs its outcome. Construct must supply
 * both actions before the shortcut is used, since the fields have no working default. Update
 * starts the load without waiting for it, so frames go on while it runs.
 */
using Kavel.Actions;
using Tidecall.Engine;
using Tidecall.Engine.Input;

namespace Tidecall.Client.Ui.Components.Debug;

/// <summary>
/// Ctrl+L reloads the live-ops and the player's data in development builds; a release build removes the
/// component's object at start.
/// </summary>
public class DebugLoadAllDataController : Behaviour
{
    private LoadAllUserDataAction _loadAllUserDataAction = null!;
    private LoadLiveOpsAction _loadLiveOpsAction = null!;

    public void Construct(LoadAllUserDataAction loadAllUserDataAction, LoadLiveOpsAction loadLiveOpsAction)
    {
        _loadAllUserDataAction = loadAllUserDataAction;
        _loadLiveOpsAction = loadLiveOpsAction;
    }

    protected override void Start()
    {
        if (!Runtime.Application.IsDevelopmentBuild)
        {
            GameObject.Destroy();
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // GetKeyDown is true only in the frame L goes down, so holding the keys starts one load,
        // not one per frame.
        if (input.KeyboardPresent && input.Control && input.GetKeyDown(Key.L))
        {
            LoadAllDataAsync().Forget(GameObject.Runtime?.Log, "DebugLoadAllDataController.LoadAllDataAsync");
        }
    }

    public async Task LoadAllDataAsync()
    {
        var log = Runtime.Log;
        try
        {
            log.Info("[DebugLoadAllDataController] Loading LiveOps and user data...");
            // The loads run one after the other; if this one throws, the user data is not loaded
            // and the catch logs the error.
            await _loadLiveOpsAction.ExecuteAsync(false);
            await _loadAllUserDataAction.ExecuteAsync(true);
            log.Info("[DebugLoadAllDataController] All data loaded successfully!");
        }
        catch (Exception error)
        {
            log.Error("[DebugLoadAllDataController] Failed to load data: " + error.Message);
            log.Unhandled(error, nameof(DebugLoadAllDataController));
        }
    }
}
