using System.Text.Json;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using Kavel.Actions;
using Tidecall.Engine.Content;

namespace Tidecall.Client.Tests.Backend.Environment;

public sealed class EnvironmentConfigurationTests
{
    private static ContentStore ContentWith(string text)
    {
        var content = new ContentStore(Path.Combine(Path.GetTempPath(), "tidecall-no-content"));
        content.RegisterText("environment_configuration", text);
        return content;
    }

    [Theory]
    [InlineData("""{"Environment":"Production","FunctionsAddressMappingAssetName":"map","AppBundleId":"org.x"}""", EnvironmentType.Production, "map", "org.x")]
    [InlineData("""{"Environment":"Local","Unknown":1}""", EnvironmentType.Local, null, null)]
    [InlineData("""{"environment":"Production","appBundleId":"org.x"}""", EnvironmentType.Development, null, null)]
    [InlineData("{}", EnvironmentType.Development, null, null)]
    public void The_environment_is_read_by_exact_key_and_enumerator_name(string text, EnvironmentType environment, string? mapping, string? bundle)
    {
        var configuration = EnvironmentConfiguration.LoadConfiguration(ContentWith(text));

        Assert.Equal(environment, configuration.Environment);
        Assert.Equal(mapping, configuration.FunctionsAddressMappingAssetName);
        Assert.Equal(bundle, configuration.AppBundleId);
        Assert.Equal(environment == EnvironmentType.Development, configuration.IsDevelopmentEnvironment);
    }

    [Theory]
    [InlineData("""{"Environment":1}""")]
    [InlineData("""{"Environment":"Staging"}""")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("not json")]
    public void Anything_but_a_json_object_with_a_known_environment_name_fails(string text)
    {
        Assert.Throws<JsonException>(() => EnvironmentConfiguration.LoadConfiguration(ContentWith(text)));
    }

    [Fact]
    public void A_missing_resource_fails()
    {
        Assert.Throws<ContentNotFoundException>(() =>
            EnvironmentConfiguration.LoadConfiguration(new ContentStore(Path.Combine(Path.GetTempPath(), "tidecall-no-content"))));
    }

    [Fact]
    public void The_shipped_environment_names_a_mapping_with_its_entry_and_every_function()
    {
        var content = new ContentStore(ContentStore.DefaultContentRoot);

        var configuration = EnvironmentConfiguration.LoadConfiguration(content);
        var mapping = FunctionsAddressMapping.Load(content, configuration.FunctionsAddressMappingAssetName!);

        Assert.Contains(mapping.EnvironmentConfigurations, entry => entry.Environment == configuration.Environment);
        var names = typeof(CloudApiEndpoints).GetProperties().Select(property => (string)property.GetValue(null)!)
            .Concat(["Negotiate", "EventReloadTimer"]);
        Assert.Equal(names.Order(), mapping.Functions.Select(function => function.FunctionName).Order());
    }

    [Fact]
    public void A_registered_mapping_takes_the_place_of_the_shipped_one()
    {
        var content = new ContentStore(ContentStore.DefaultContentRoot);
        var shipped = FunctionsAddressMapping.Load(content, "functions_address_mapping");
        var local = shipped.WithEnvironment(EnvironmentType.Local, "http://127.0.0.1:5123/", "generated-key");
        content.Register("functions_address_mapping", () => local);

        var loaded = FunctionsAddressMapping.Load(content, "functions_address_mapping");

        var entry = Assert.Single(loaded.EnvironmentConfigurations, candidate => candidate.Environment == EnvironmentType.Local);
        Assert.Equal("http://127.0.0.1:5123", entry.BaseAddress);
        Assert.Equal("generated-key", entry.MasterKey);
        Assert.Equal(shipped.Functions.Length, loaded.Functions.Length);
    }
}
