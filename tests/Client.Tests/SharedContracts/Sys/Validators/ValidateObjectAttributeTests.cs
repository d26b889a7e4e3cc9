/*
 * Tests validation of nested objects through ValidateObject, and RequiredGuid beside the
 * framework's Required. Holder carries one property for each supported shape, and Validate runs
 * the standard Validator over it. Failures come back as a tree: a composite result for the
 * property, inside it one for each failing item, and inside that the item's own failures. The last
 * test applies the same rules to a real event configuration.
 */
using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs;
using SharedContracts.DTOs.LiveOps.Configs;
using SharedContracts.Sys.Validators;
using static SharedContracts.Sys.Validators.ValidateObjectAttribute;

namespace Tidecall.Client.Tests.SharedContracts.Sys.Validators;

public class ValidateObjectAttributeTests
{
    private sealed class Holder
    {
        [ValidateObject]
        public List<VirtualItemReferenceDto>? Rewards { get; init; }

        [ValidateObject]
        public Dictionary<string, VirtualItemReferenceDto?>? ByKey { get; init; }

        [ValidateObject]
        public VirtualItemReferenceDto? Single { get; init; }

        [ValidateObject]
        public Dictionary<string, List<VirtualItemReferenceDto>>? Nested { get; init; }

        /// <summary>
        /// Gets a fresh non-empty id by default, so tests about other properties do not fail on
        /// this one.
        /// </summary>
        [RequiredGuid]
        public Guid? BucketId { get; init; } = Guid.NewGuid();

        /// <summary>
        /// A non-nullable Guid is never null, so Required accepts it even when it is all zeros.
        /// </summary>
        [Required]
        public Guid Plain { get; init; }
    }

    private static readonly VirtualItemReferenceDto Good = new(1, "coins");
    /// <summary>
    /// Breaks just the Amount rule: 0 is refused where Good's 1 passes.
    /// </summary>
    private static readonly VirtualItemReferenceDto BadAmount = new(0, "coins");

    private static List<ValidationResult> Validate(object value)
    {
        var results = new List<ValidationResult>();
        // Without validateAllProperties the Validator checks only Required attributes, and
        // ValidateObject would not run. The returned bool is not needed, since an empty list means
        // success.
        Validator.TryValidateObject(value, new ValidationContext(value), results, validateAllProperties: true);
        return results;
    }

    [Fact]
    public void Only_the_failing_item_of_a_list_is_reported_under_its_index()
    {
        var results = Validate(new Holder { Rewards = [Good, BadAmount, Good] });

        var field = Assert.IsType<CompositeValidationResult>(Assert.Single(results));
        Assert.Equal("Validation for Rewards failed.", field.ErrorMessage);
        Assert.Equal(["Rewards"], field.MemberNames);
        // Good items add nothing to the tree, so the one entry is the middle item, and its index 1
        // is the place in the source list and not in the failures.
        var item = Assert.IsType<CompositeValidationResult>(Assert.Single(field.Results));
        Assert.Equal("Validation for item at index 1 failed.", item.ErrorMessage);
        Assert.Equal(["Amount"], Assert.Single(item.Results).MemberNames);
    }

    [Fact]
    public void Dictionary_entries_are_reported_by_key_and_null_values_are_skipped()
    {
        // Only "c" fails, because its id is just a space; the null under "b" is passed over
        // without a failure.
        var results = Validate(new Holder { ByKey = new() { ["a"] = Good, ["b"] = null, ["c"] = new(5, " ") } });

        var field = Assert.IsType<CompositeValidationResult>(Assert.Single(results));
        var entry = Assert.IsType<CompositeValidationResult>(Assert.Single(field.Results));
        Assert.Equal("Validation for item at key c failed.", entry.ErrorMessage);
        Assert.Equal(["VirtualItemId"], Assert.Single(entry.Results).MemberNames);
    }

    [Fact]
    public void A_single_object_fails_with_the_field_message_carrying_its_own_failures()
    {
        var results = Validate(new Holder { Single = BadAmount });

        var field = Assert.IsType<CompositeValidationResult>(Assert.Single(results));
        Assert.Equal("Validation for Single failed.", field.ErrorMessage);
        // A single object has no item layer: its own failures sit directly under the property's
        // result.
        Assert.Single(field.Results);
    }

    [Fact]
    public void Validation_goes_one_level_deep_so_lists_inside_a_map_are_not_checked()
    {
        // The map's value is itself a list, and the list's elements are not visited, so BadAmount
        // inside it goes unreported.
        Assert.Empty(Validate(new Holder { Nested = new() { ["x"] = [BadAmount] } }));
    }

    [Fact]
    public void Valid_and_absent_values_pass()
    {
        Assert.Empty(Validate(new Holder { Rewards = [Good], ByKey = new() { ["a"] = Good }, Single = Good }));
        Assert.Empty(Validate(new Holder()));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    [InlineData("5f0b7c1e-2d3a-4b5c-8d9e-0f1a2b3c4d5e", true)]
    public void Required_guid_rejects_null_and_the_all_zero_guid_while_required_accepts_zero(string? bucketId, bool valid)
    {
        // The id arrives as text because attribute arguments cannot be Guids. Plain is empty in
        // each case, so the valid case also proves that Required lets zero through.
        var holder = new Holder { BucketId = bucketId is null ? null : Guid.Parse(bucketId), Plain = Guid.Empty };

        var results = Validate(holder);

        if (valid)
        {
            Assert.Empty(results);
        }
        else
        {
            Assert.Equal("BucketId field must contain non-empty GUID.", Assert.Single(results).ErrorMessage);
        }
    }

    [Fact]
    public void Required_guid_rejects_a_value_that_is_no_guid_and_takes_a_message_of_its_own()
    {
        // The text is a well-formed GUID but still a string; only the value's type makes it fail.
        Assert.False(new RequiredGuidAttribute().IsValid("5f0b7c1e-2d3a-4b5c-8d9e-0f1a2b3c4d5e"));
        Assert.Equal("Bucket!", new RequiredGuidAttribute(() => "Bucket!").FormatErrorMessage("BucketId"));
    }

    [Fact]
    public void Event_configuration_rules_reach_its_levels_and_their_rewards()
    {
        var valid = new LiveOpConfigEventDto("event", TimeSpan.FromMinutes(5), Good, [new LiveOpConfigEventDto.EventLevelDefinition(1, 10, Good)]);
        // A zero duration is accepted, so the empty level list is the one failure expected here.
        var noLevels = new LiveOpConfigEventDto("event", TimeSpan.Zero, Good, []);
        var badLevel = new LiveOpConfigEventDto("", TimeSpan.Zero, BadAmount, [new LiveOpConfigEventDto.EventLevelDefinition(0, 10, BadAmount)]);

        Assert.Empty(Validate(valid));
        Assert.Equal(["Levels"], Assert.Single(Validate(noLevels)).MemberNames);
        var failures = Validate(badLevel);
        // Sorted before comparing, so the test does not depend on the order in which the Validator
        // reports properties.
        Assert.Equal(["Id", "Levels", "TimeToFishReloadPrice"], failures.SelectMany(f => f.MemberNames).Order(StringComparer.Ordinal));
        // Goes down from the Levels property to its one failing level. That level reports its own
        // zero Level and the bad Reward, so an object held by a list item is still reached.
        var level = Assert.IsType<CompositeValidationResult>(Assert.Single(Assert.IsType<CompositeValidationResult>(failures.Single(f => f.MemberNames.Contains("Levels"))).Results));
        Assert.Equal(["Level", "Reward"], level.Results.SelectMany(f => f.MemberNames).Order(StringComparer.Ordinal));
    }
}
