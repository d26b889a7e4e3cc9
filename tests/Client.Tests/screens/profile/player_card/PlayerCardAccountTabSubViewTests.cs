using Assets.Scripts.Configs.LocalGameData;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Engine.UIKit;
using UI.MVVM.PlayerCardScreen;

namespace Tidecall.Client.Tests.Screens.Profile.PlayerCard;

[Collection(Tidecall.Client.Tests.Screens.Gameplay.SceneSingletonsCollection.Name)]
public sealed class PlayerCardAccountTabSubViewTests : IDisposable
{
    private const string DeviceId = "0123456789abcdef-device";
    private readonly PlayerCardFixture _fixture = new();
    private readonly PlayerCardAccountTabSubView _page;
    private readonly PlayerCardAccountInfoSubView _info;
    private int _countryRequests;

    public PlayerCardAccountTabSubViewTests()
    {
        var devices = _fixture.Store.Of<LocalGameData>();
        var device = devices.Get(_ => true).Single();
        device.DeviceUniqueIdentifier = DeviceId;
        devices.UpdateAsync(device).AsTask().Wait();
        _fixture.Model(new PlayerCardAccountSubViewModel(_fixture.Users, devices, _fixture.Screen.Host.Runtime.Application));
        _fixture.Model(new PlayerCardAccountInfoSubViewModel(_fixture.Users, _fixture.Store.Factory, _fixture.ChangeDisplayName(), _fixture.Flags));
        _fixture.Model(new PlayerCardAccountSettingsSubViewModel(new NoSupport(), _fixture.Store.Factory, null!, _fixture.Users, null!,
            _fixture.Screen.Host.Runtime.Application, new BackendAPI.Infrastructure.EnvironmentConfiguration { GameSiteAddress = "https://tidecall.example/" }));
        _fixture.Backend.Answer<ChangePlayerDisplayNameRequest>("ChangePlayerDisplayName", request =>
            request.DisplayName == "TAKEN" ? throw new DisplayNameAlreadyExistsException()
            : request.DisplayName == "SLOW" ? throw new TimeoutException("ChangePlayerDisplayName")
            : request.DisplayName == "BROKEN" ? throw new InvalidRequestException()
            : new ChangePlayerDisplayNameResponse(new UserAccountInfoDto(PlayerCardFixture.Player, request.DisplayName!, "DE", "EN")));
        _page = _fixture.Place(new PlayerCardAccountTabLayout());
        _page.SetActionCallbacks(() => _countryRequests++);
        _fixture.InFrame(_page.Show);
        _info = _page.GameObject.GetComponentsInChildren<PlayerCardAccountInfoSubView>(includeInactive: true).Single();
        _fixture.RunUntil(() => _page._playerIdLabel!.Text.Length > 0 && _info._countrySelector?._buttonText?.Text.Length > 0);
        _fixture.Router.Calls.Clear();
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class NoSupport : BackendAPI.Services_Abstraction.ISupportDeskService
    {
        public Task ShowFaqAsync() => Task.CompletedTask;
    }

    private Tidecall.Engine.UI.TextInput Field => ((PlayerCardAccountInfoChangeDisplayNameViewComponent)_info._changeNameViewComponent!)._nameInputField!;

    private void EndEdit(string text)
    {
        _fixture.InFrame(() => _info.ChangeDisplayName(text));
        _fixture.Await(() => _info.LastNameChange);
        _fixture.Step();
    }

    [Fact]
    public void The_page_shows_the_ids_with_the_device_id_masked_and_copies_them_as_shown()
    {
        string masked = "0123****vice";
        Assert.Equal("Player Id: " + PlayerCardFixture.Player, _page._playerIdLabel!.Text);
        Assert.Equal("Device Id: " + masked, _page._deviceIdLabel!.Text);
        Assert.StartsWith("Game Version: ", _page._gameVersionLabel!.Text);

        _fixture.InFrame(() => _page._copyButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal("Device Id: " + masked + "\nPlayer Id: " + PlayerCardFixture.Player, _fixture.Screen.Host.Runtime.Application.Clipboard.Text);
        Assert.Equal(["toast Copied to clipboard"], _fixture.Router.Calls);
        Assert.DoesNotContain(DeviceId, _fixture.Screen.Host.Runtime.Application.Clipboard.Text);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("short", "****")]
    [InlineData("12345678", "****")]
    [InlineData("123456789", "1234****6789")]
    public void A_device_id_shows_only_its_first_and_last_four_characters(string id, string shown) => Assert.Equal(shown, DeviceIdMask.Mask(id));

    [Fact]
    public void The_info_block_shows_the_stored_name_and_the_flag_of_the_country_and_the_button_asks_the_card_for_the_countries()
    {
        Assert.Equal("KARL", Field.Text);
        Assert.Equal("Germany", _info._countrySelector!._buttonText!.Text);
        Assert.Equal("Flag_DE", _info._countrySelector._countryIcon!.Sprite?.Key);

        _fixture.InFrame(() => _info._countrySelector._uiButton!.Raise(ButtonBehaviourType.PointerClick));

        Assert.Equal(1, _countryRequests);
    }

    public static TheoryData<string, string?, string[], string> Names => new()
    {
        // typed, sent (null: nothing), router calls, field afterwards
        { "ab", null, ["popup Error/Change_Display_Name_Error_Length/Try_Another/-/Default"], "KARL" },
        { "", null, ["popup Error/Change_Display_Name_Error_Length/Try_Another/-/Default"], "KARL" },
        { "abc", "ABC", [], "ABC" },
        { "twelve units", "TWELVE UNITS", [], "TWELVE UNITS" },
        { "thirteen unit", null, ["popup Error/Change_Display_Name_Error_Length/Try_Another/-/Default"], "KARL" },
        { "karl", "KARL", [], "KARL" },
        { "KARL", null, [], "KARL" },
        { "taken", "TAKEN", ["popup Error/Change_Display_Name_Error_Unique/Try_Another/-/Default"], "KARL" },
        { "slow", "SLOW", ["toast Check_Internet_Connection"], "KARL" },
        { "broken", "BROKEN", ["toast Unknown_Error_Description"], "KARL" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void An_ended_edit_renames_in_capitals_or_says_why_not_and_shows_the_stored_name_again(string typed, string? sent, string[] calls, string field)
    {
        Field.Text = typed;

        EndEdit(typed);

        var renames = _fixture.Backend.Calls.Where(call => call.Function == "ChangePlayerDisplayName")
            .Select(call => ((ChangePlayerDisplayNameRequest)call.Request).DisplayName).ToList();
        Assert.Equal(sent == null ? [] : [sent], renames);
        Assert.Equal(calls, _fixture.Router.Calls);
        Assert.Equal(field, Field.Text);
        bool askedAgain = calls.Any(call => call.StartsWith("popup", StringComparison.Ordinal));
        Assert.Equal(askedAgain, Field.IsFocused);
        Assert.Equal(sent is "ABC" or "TWELVE UNITS" ? sent : "KARL", _fixture.Stored.DisplayName);
        Assert.Equal(sent == "SLOW", _fixture.Logger.HandledExceptions.OfType<TimeoutException>().Any());
    }

    [Fact]
    public void Turkish_letters_go_out_in_the_invariant_capitals_and_the_field_takes_only_name_characters()
    {
        // Capitals of the invariant culture: never the dotted capital a Turkish culture would make of "i".
        EndEdit("istanbul");

        Assert.Equal("ISTANBUL", _fixture.Stored.DisplayName);
        Assert.True(Field.CharacterValidation!('Ä') && Field.CharacterValidation('7') && Field.CharacterValidation(' ')
            && Field.CharacterValidation('-') && Field.CharacterValidation('_'));
        Assert.False(Field.CharacterValidation('<') || Field.CharacterValidation('>') || Field.CharacterValidation('&') || Field.CharacterValidation('.'));
    }

    [Fact]
    public void A_name_from_the_backend_shows_as_plain_text()
    {
        _fixture.InFrame(() => _fixture.Store.Of<TidecallClient.Data.Runtime.UserAccountInfo>()
            .UpdateAsync(_fixture.Store.Conversion.Convert(new UserAccountInfoDto(PlayerCardFixture.Player, "<b>X</b>", "ZZ", "EN"))!).AsTask().Wait());

        Assert.Equal("<b>X</b>", Field.Text);
        Assert.Equal("<b>X</b>", Field.TextComponent!.VisibleText);
        Assert.Equal("Unknown", _info._countrySelector!._buttonText!.Text);
    }
}
