/*
 * Checks the reward tile's amount text and picture, the support mail link, and two small widget
 * scripts. The tile tests swap the static content loader of SpriteLoader for one that answers from
 * the key alone, and reset it before and after each test. The mail tests need no fixture, because
 * the link is built from plain arguments. The widget script tests wire their components by hand
 * and register them with a WidgetFixture before using them.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>
/// SpriteLoader is static state shared with other tests. xUnit runs the classes of one collection
/// one after another, so no class of this collection replaces the loader while a tile test is using
/// it.
/// </summary>
[Collection(nameof(SpriteLoaderTests))]
public sealed class RewardContainerTests : IDisposable
{
    private readonly LaidOutWidgets _widgets = new();
    private readonly RecordingLogger _logger = new();

    public RewardContainerTests()
    {
        SpriteLoader.ResetForTests();
        // Keys that start with "missing" give a failed task; others give a sprite named after the
        // key, so Sprite.Key tells a test which key was asked for.
        SpriteLoader.ContentLoader = key => key.StartsWith("missing", StringComparison.Ordinal)
            ? Task.FromException<Sprite>(new Tidecall.Engine.Content.ContentNotFoundException(key))
            : Task.FromResult(new Sprite(key, new(160f), default));
    }

    public void Dispose()
    {
        SpriteLoader.ResetForTests();
        _widgets.Dispose();
    }

    private RewardContainer Tile()
    {
        var tile = _widgets.Add(new RewardContainerLayout());
        tile.Construct(_logger);
        // Switched off so that a later Enabled of true can only come from the tile's own work.
        tile._rewardImage!.Enabled = false;
        return tile;
    }

    private static VirtualItemReference Reference(VirtualItemBase item)
    {
        var repository = new InMemoryRepository<VirtualItemBase>();
        // The write is waited for, so the item is stored before a reference to its id is handed
        // out. Theory data and callers can then stay synchronous.
        repository.CreateAsync(item).AsTask().Wait();
        return new VirtualItemReference(repository, 1, item.Id);
    }

    /// <summary>
    /// The item's type decides whether the amount is shown: "3" for a lure pack gives an empty
    /// label, while "250" for a currency gives "x250".
    /// </summary>
    public static TheoryData<VirtualItemBase, string, string> ByReference => new()
    {
        { new VirtualItemLurePack { Id = "pack" }, "3", "" },
        { new VirtualItemItemBundle { Id = "bundle" }, "2", "" },
        { new VirtualItemCurrency { Id = "currency_coins" }, "250", "x250" },
        { new VirtualItemEnergy { Id = "energy" }, "5", "x5" },
    };

    [Theory]
    [MemberData(nameof(ByReference))]
    public async Task Packs_and_bundles_show_no_amount_and_other_items_show_it_after_an_x(VirtualItemBase item, string amount, string shown)
    {
        var tile = Tile();

        await tile.SetRewardElementsAsync(Reference(item), "icon_reward", amount);

        // The caller passes "icon_reward" and the loaded key is "icon_reward_M", so the suffix is
        // added on the way to the loader. A change to it breaks the content-key test below as
        // well.
        Assert.Equal((shown, "icon_reward_M", true), (tile._rewardAmount!.Text, tile._rewardImage!.Sprite?.Key, tile._rewardImage.Enabled));
    }

    [Theory]
    [InlineData(12000, "x12 000")]
    [InlineData(250, "x250")]
    [InlineData(null, "")]
    public async Task The_content_key_form_groups_the_amount_in_thousands(int? amount, string shown)
    {
        var tile = Tile();

        await tile.SetRewardElementsAsync("icon_coin", amount);

        Assert.Equal((shown, "icon_coin_M"), (tile._rewardAmount!.Text, tile._rewardImage!.Sprite?.Key));
    }

    [Fact]
    public async Task A_missing_picture_leaves_the_image_enabled_and_a_failure_is_logged_not_thrown()
    {
        var tile = Tile();

        await tile.SetRewardElementsAsync("missing_icon", 3);
        Assert.Equal(((Sprite?)null, true), (tile._rewardImage!.Sprite, tile._rewardImage.Enabled));

        // With no repository the reference cannot be resolved. The awaited call still completes,
        // and the exception is found in the logger. Exactly one entry also shows that the missing
        // picture above was not logged as an unhandled exception.
        await tile.SetRewardElementsAsync(new VirtualItemReference(null, 1, "ghost"), "icon_reward", "1");
        Assert.Single(_logger.UnhandledExceptions);
    }
}

public sealed class SendMailTests
{
    private static readonly SupportMailSettings Settings = new("help@tidecall.test", "Tidecall");

    /// <summary>
    /// Splits the query at "&amp;" before unescaping, because an escaped "&amp;" inside a value
    /// would otherwise be taken for a separator. Single makes the test fail if the part is absent
    /// or occurs twice.
    /// </summary>
    private static string Decoded(string link, string part)
    {
        var query = link[(link.IndexOf('?') + 1)..].Split('&').Single(p => p.StartsWith(part + "=", StringComparison.Ordinal));
        return Uri.UnescapeDataString(query[(part.Length + 1)..]);
    }

    [Fact]
    public void The_link_carries_the_subject_and_exactly_the_lines_of_the_body_in_order()
    {
        var link = SendMail.BuildMailLink(Settings, "Pixel 8", "Handheld", "Desk", "Linux 6.8", "user-42");

        // Slash and spaces are percent-encoded, and "Tidecall" from the settings appears in
        // capitals in the subject.
        Assert.StartsWith("mailto:help@tidecall.test?subject=FEEDBACK%2FSUGGESTION%20-%20TIDECALL&body=", link);
        // The whole body is compared, blank lines and spacing included, so a line that is added,
        // dropped or moved fails here. Model, type, name, system and user id come from the
        // arguments; values such as "Guest" and "live" are not passed in by this test.
        Assert.Equal(
            "Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nDevice Model: Pixel 8\n\nDevice Type: Handheld\n\n"
            + "Device Name:Desk\n\nOS: Linux 6.8\n\nOS ver: version\n\nName: Guest\n\nUser ID: user-42\n\ndb ver: 1.0.0\n\n"
            + "client ver: 1.0.0\n\nenv: live\n\nfb: no\n\ntf: no\n\n________",
            Decoded(link, "body"));
    }

    [Fact]
    public void A_plus_in_the_device_model_stays_a_plus_and_every_space_is_percent_twenty()
    {
        var link = SendMail.BuildMailLink(Settings, "Galaxy S24+ Ultra", "Handheld", "Phone", "Android 14", "u");

        // A bare plus is read as a space by form-style decoders, so it has to travel as %2B.
        Assert.Contains("Device%20Model%3A%20Galaxy%20S24%2B%20Ultra", link);
        Assert.DoesNotContain("+", link);
        Assert.DoesNotContain(" ", link);
        Assert.True(Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == "mailto");
    }
}

public sealed class SmallWidgetScriptsTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Each_bonus_step_starts_the_pop_from_a_larger_offset_until_a_reset()
    {
        var label = UIObject.Create("BonusText");
        var animator = label.AddComponent<Tidecall.Engine.UIKit.UIAnimator>();
        var growth = label.AddComponent<ProgressScaleSizeAnim>();
        growth._offsetSizeScale = 0.1f;
        _fixture.Add(growth);
        _fixture.Host.Step(1);

        growth.SetScaleSizeAndPlayAnim();
        growth.SetScaleSizeAndPlayAnim();
        // Each call adds _offsetSizeScale to the start offset: 0.1, then 0.2. After the reset to
        // zero, one call gives 0.1 again, which shows that the running sum was cleared too.
        Assert.Equal(0.2f, animator.Scale.StartOffset.X, 5);
        Assert.Equal(new System.Numerics.Vector3(0.2f), animator.Scale.StartOffset);

        growth.ResetAnimationScale();
        Assert.Equal(System.Numerics.Vector3.Zero, animator.Scale.StartOffset);
        growth.SetScaleSizeAndPlayAnim();
        Assert.Equal(0.1f, animator.Scale.StartOffset.Y, 5);
        Assert.True(animator.IsPlaying);
    }

    [Theory]
    [InlineData("activate", true, false, false)]
    [InlineData("inactivate", false, true, false)]
    [InlineData("lock", false, false, true)]
    public void The_event_slot_states_switch_their_decorations(string state, bool crown, bool checker, bool locked)
    {
        var slot = UIObject.Create<EventRewardContainerData>("Slot");
        Image Part(string name) => UIObject.Create<Image>(name, slot.Transform);
        slot._firstPrizeImage = Part("Prize");
        slot._crownImage = Part("Crown");
        slot._checkerImage = Part("Checker");
        slot._lockImage = Part("Lock");
        slot._glowImage = Part("Glow");
        slot._activeBackgroundGroup = UIObject.Create("Background", slot.Transform);
        slot._coinsSprite = new Sprite("coin", new(8f), default);
        _fixture.Add(slot);

        switch (state)
        {
            case "activate": slot.ActivateGroupElement(); break;
            case "inactivate": slot.InactivateGroupElement(); break;
            default: slot.LockGroupElement(); break;
        }
        // Called after the state switch in all three cases, so the coin must reach the prize image
        // even when the slot is inactive or locked.
        slot.SetIconToCoin();

        // The crown flag is used three times because the crown, the active background and the glow
        // switch together.
        Assert.Equal((crown, crown, crown, checker, locked),
            (slot._crownImage.GameObject.ActiveSelf, slot._activeBackgroundGroup.ActiveSelf, slot._glowImage.GameObject.ActiveSelf,
                slot._checkerImage.GameObject.ActiveSelf, slot._lockImage.GameObject.ActiveSelf));
        Assert.Equal("coin", slot.FirstPrizeImage!.Sprite?.Key);
    }
}
