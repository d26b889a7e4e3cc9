/*
 * Pins the cloud function names by reflection, so a mistyped or renamed endpoint fails here.
 */
using Kavel.Actions;

namespace Tidecall.Client.Tests.Actions;

public sealed class CloudApiEndpointsTests
{
    [Fact]
    public void Every_name_is_its_own_property_name_except_the_lure_pack_info()
    {
        var properties = typeof(CloudApiEndpoints).GetProperties();

        // Adding or removing a public property means changing this count too.
        Assert.Equal(55, properties.Length);
        Assert.Equal("LurePackInfo", CloudApiEndpoints.GetLurePackProductInfo);
        Assert.All(properties.Where(property => property.Name != nameof(CloudApiEndpoints.GetLurePackProductInfo)),
            property => Assert.Equal(property.Name, property.GetValue(null)));
    }
}
