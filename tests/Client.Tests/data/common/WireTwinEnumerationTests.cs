/*
 * Compares five client enumerations with the wire enumerations of the same name. Each pair runs as
 * its own test case, so a failure points to one enumeration.
 */
namespace Tidecall.Client.Tests.Data.Common;

public class WireTwinEnumerationTests
{
    public static TheoryData<Type, Type> Twins => new()
    {
        { typeof(TidecallClient.Data.Common.FishRarity), typeof(global::SharedContracts.Enums.FishRarity) },
        { typeof(TidecallClient.Data.Common.LicenseType), typeof(global::SharedContracts.Enums.LicenseType) },
        { typeof(TidecallClient.Data.Common.GameMode), typeof(global::SharedContracts.Enums.GameMode) },
        { typeof(TidecallClient.Data.Common.PurchaseType), typeof(global::SharedContracts.Enums.PurchaseType) },
        { typeof(TidecallClient.Data.Common.SeasonPassType), typeof(global::SharedContracts.DTOs.LiveOps.Configs.LiveOpConfigSeasonDto.SeasonPassType) },
    };

    // The conversion of transfer records maps these by number, so the names must stand for the same numbers.
    [Theory]
    [MemberData(nameof(Twins))]
    public void Client_enumeration_has_the_same_names_and_numbers_as_its_wire_twin(Type client, Type wire)
    {
        // Enum.GetValues sorts by number, so a different order of declaration does not matter,
        // while a renamed or renumbered member does.
        static IEnumerable<(string, int)> Members(Type type) =>
            Enum.GetValues(type).Cast<object>().Select(v => (Enum.GetName(type, v)!, Convert.ToInt32(v)));

        // The sequences are compared whole, so a member that only one side has fails too.
        Assert.Equal(Members(wire), Members(client));
    }
}
