using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;

namespace TidecallClient.Services;

/// <summary>
/// Works out what a level step unlocked. A step from P to C unlocks exactly the things whose unlock level L
/// satisfies P &lt; L &lt;= C.
/// </summary>
public interface IUpgradeCalculationService
{
    /// <summary>Regions, their reachable locations and fish, and game modes unlocked by a player-level step.</summary>
    UpgradeData CreatePlayerLevelUpgradeData(int previousLevel, int currentLevel);

    /// <summary>The region, and its locations and fish unlocked by a step of its licence.</summary>
    UpgradeData CreateLicenseLevelUpgradeData(string regionId, InventoryItemLicense license, int previousLevel, int currentLevel);
}
