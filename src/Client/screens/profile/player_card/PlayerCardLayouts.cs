/*
 * Builds in code the control trees for the player card's account and settings pages, their blocks
 * and their choice popups. Each layout's Build receives its view, creates the children and writes
 * them into the view's underscore fields and component lists, which is how the view gets hold of
 * its controls. PlayerCardParts supplies the pieces used by several layouts. The two page layouts
 * place block layouts below one another with a running offset, so a block's public Height has to
 * agree with what its Build lays out. PlayerCardLayouts.Register passes the view layouts to a
 * content store, while the row layouts become templates inside the list popups that use them.
 */
using System.Numerics;
using Kavel.Localization.Runtime;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Client.Ui.Theme;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM.Layout;
using Theme = Tidecall.Client.Ui.Theme.Theme;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>The parts the player card's pages and choices share: captions, fields, spinners, rows and lists.</summary>
internal static class PlayerCardParts
{
    /// <summary>
    /// Compile-time constants, because PlayerCardAccountInfoLayout.Height is a const built from
    /// them. A new value also moves the fields, list rows and selector buttons that are placed with
    /// them.
    /// </summary>
    public const float RowHeight = 132f, CaptionHeight = 56f;

    /// <summary>A small caption over a control.</summary>
    public static TextLabel Caption(LayoutBuilder ui, Component parent, string key) =>
        ui.Text("Caption", parent, key, Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.InkSoft);

    /// <summary>A fade with a turning spinner over <paramref name="parent"/>, hidden and letting taps through until shown.</summary>
    public static FadePanel FadePanel(LayoutBuilder ui, Component parent, float radius = 40f)
    {
        // The with expression makes a changed copy, so the shared Theme.Card keeps its own colour.
        var veil = ui.Surface("FadePanel", parent, Theme.Card with { Color = Theme.Colors.Toast }).Fill();
        // The veil has to be a tap target itself: once the group blocks raycasts, taps stop here
        // instead of reaching the controls beneath. Until then the group's setting overrules this
        // flag.
        veil.RaycastTarget = true;
        var group = veil.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var spinnerObject = UIObject.Create("Spinner", veil.Transform);
        // A centred square with sides of twice the radius: 80 by 80 for the default of 40, and 128
        // by 128 for the 64 that the popups pass.
        spinnerObject.GetRectTransform().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2f * radius));
        var ring = ui.Node("Ring", spinnerObject.GetRectTransform()).Fill();
        for (int i = 0; i < 8; i++)
        {
            // Steps of an eighth of a turn. Sine goes to x and cosine to y, so dot 0 sits at the
            // top and dot 2, at a quarter turn, on the right: the dots run clockwise.
            float angle = MathF.Tau * i / 8;
            // Opacity climbs from 0.25 at dot 0 to 1 at dot 7, which gives the ring a fading tail.
            // The divisor is 7, not 8, so that the last dot reaches full opacity.
            var dot = ui.Image("Dot" + i, ring, "ui_dot_panel", Theme.Colors.White.WithAlpha(0.25f + 0.75f * i / 7f));
            dot.RaycastTarget = false;
            // With radius 40 a dot is 16 wide and its centre lies 30 from the middle, so its outer
            // edge at 38 stays inside the square.
            dot.Pin(Alignment.MiddleCenter, new Vector2(radius * 0.4f), new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * radius * 0.75f);
        }
        var loader = spinnerObject.AddComponent<Loader>();
        // The loader component sits on the spinner object but is handed the ring, the child node
        // that carries the dots.
        loader._loader = ring;
        // The spinner has its own active state beside the group's alpha, so raising the alpha
        // alone would show the veil without the spinner.
        spinnerObject.SetActive(false);
        var panel = veil.AddComponent<FadePanel>();
        panel._canvasGroup = group;
        panel._loader = loader;
        return panel;
    }

    /// <summary>A one-line text field on a card, its text shown literally, a translated hint while it is empty.</summary>
    public static TextInput Field(LayoutBuilder ui, Component parent, string name, string placeholderKey)
    {
        var card = ui.Surface(name, parent, Theme.Card);
        // Makes the card's whole area a tap target for the input, not just the part covered by
        // text.
        card.RaycastTarget = true;
        var input = card.AddComponent<TextInput>();
        // Made with Label, which takes no key, so typed text isn't looked up as a translation; the
        // placeholder uses Text with a key. Both share the same insets, so the hint stands where
        // the typing will start.
        var text = ui.Label("Text", card, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        text.WordWrap = false;
        var placeholder = ui.Text("Placeholder", card, placeholderKey, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Neutral)
            .Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        input.TextComponent = text;
        input.Placeholder = placeholder;
        return input;
    }

    /// <summary>A settings switch with its description and value keys.</summary>
    public static ToggleButtonViewComponent Toggle(LayoutBuilder ui, Component parent, string name, string descriptionKey, string offKey, string onKey)
    {
        var toggle = ui.Place(new ToggleButtonLayout(showBothValueTexts: true), parent);
        toggle.GameObject.Name = name;
        // The toggle layout has already built these labels by the time Place returns, so their
        // keys are replaced here. The null-forgiving marks check nothing at run time: the layout
        // must have filled all three fields.
        Key(toggle._descriptionLabel!, descriptionKey);
        Key(toggle._offValueLabel!, offKey);
        Key(toggle._onValueLabel!, onKey);
        return toggle;
    }

    /// <summary>A selectable row: a card with the name, the highlight behind it.</summary>
    public static (UIButton Button, TextLabel Label, GameObject Selected) Row(LayoutBuilder ui, Component holder)
    {
        // Half of the XS spacing is left above and below the card, so the cards of two touching
        // rows stand one full XS apart.
        var card = ui.Surface("Card", holder, Theme.Card).Fill(0f, Theme.Spacing.XS / 2f, 0f, Theme.Spacing.XS / 2f);
        var button = card.AddComponent<UIButton>();
        // Created before the label so that the name is drawn on top of the highlight.
        var selected = ui.Surface("Selected", card, Theme.Card with { Color = Theme.Colors.Accent }).Fill();
        // The highlight covers the whole card, so it must let taps pass to the button on the card.
        selected.RaycastTarget = false;
        selected.GameObject.SetActive(false);
        var label = ui.Label("Name", card, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, 0f, Theme.Spacing.M, 0f);
        // No localization key is set here, since the name depends on the item the row comes to
        // show.
        label.AddComponent<LocalizedText>().InitializeAtRuntime = true;
        return (button, label, selected.GameObject);
    }

    /// <summary>
    /// A choice popup's panel over a scrim: the title, the list filling the middle and the confirm button at the
    /// bottom, which the list holds. Hands back the panel, the area the list goes in and the scrim as a button, for
    /// the choices a tap beside the panel closes.
    /// </summary>
    public static (Image Panel, RectTransform ListArea, UIButton Confirm, UIButton Outside) ChoicePanel(LayoutBuilder ui, Component view, string titleKey,
        float height, float listTop)
    {
        // The scrim is created before the panel, so the panel lies over it and a tap reaches this
        // button only beside the panel.
        var outside = ui.Scrim(view).AddComponent<UIButton>();
        var panel = ui.Surface("Panel", view, Theme.PopupPanel).Pin(Alignment.MiddleCenter, new Vector2(Theme.PopupWidth, height));
        // Without this, a tap on an empty spot of the panel would fall through to the scrim's
        // button and count as a tap outside.
        panel.RaycastTarget = true;
        // The title band starts M below the panel's top and is 110 tall, so it ends at 110 + M.
        // The list tops that callers pass in start from that sum and must change with it.
        ui.Text("Title", panel, titleKey, Theme.Type.Title, Alignment.MiddleCenter, Theme.Colors.Ink).Band(Alignment.UpperCenter, 110f, -Theme.Spacing.M);
        float inset = Theme.PopupPanel.Padding;
        var confirm = ui.Button("ConfirmButton", panel, Theme.PrimaryButton, "Ok")
            .Pin(Alignment.LowerCenter, new Vector2(Theme.PopupWidth - 2f * inset, Theme.PrimaryButton.Height), new Vector2(0f, inset));
        // Fill takes its insets as left, top, right, bottom. The bottom one adds up the panel
        // padding, the confirm button's height and a gap of S, so the list ends above the button.
        // The top one is the caller's listTop, measured from the panel's top edge.
        var area = ui.Node("ListArea", panel).Fill(inset, listTop, inset, inset + Theme.PrimaryButton.Height + Theme.Spacing.S);
        return (panel, area, confirm, outside);
    }

    /// <summary>Builds a list layout into <paramref name="area"/>.</summary>
    public static TList List<TList>(LayoutBuilder ui, ComponentLayout<TList> layout, RectTransform area) where TList : Component, new()
    {
        var list = layout.Build(ui.Content);
        // Parented without keeping the world position, then stretched, so the list takes its place
        // and size from the area rather than from where it was built.
        list.Transform.SetParent(area.Transform, worldPositionStays: false);
        list.GameObject.GetRectTransform().Stretch();
        return list;
    }

    /// <summary>
    /// Relies on the label already carrying a LocalizedText. If it has none, the assignment throws
    /// a NullReferenceException, as the mark after GetComponent only silences the compiler.
    /// </summary>
    private static void Key(TextLabel label, string key) => label.GetComponent<LocalizedText>()!.LocalizationKey = key;
}

/// <summary>The account info block: the name field and the country button, each under its caption.</summary>
public sealed class PlayerCardAccountInfoLayout : ViewLayout<PlayerCardAccountInfoSubView>
{
    /// <summary>
    /// Two caption and row pairs with one gap between them: 2 × (56 + 132) + S = 376 + S. The
    /// account page reserves exactly this much, so a further field has to be added here too.
    /// </summary>
    public const float Height = 2f * (PlayerCardParts.CaptionHeight + PlayerCardParts.RowHeight) + Theme.Spacing.S;

    public override string Key => "PlayerCardAccountInfo";

    protected override Vector2? RootSize => new Vector2(1000f, Height);

    protected override void Build(LayoutBuilder ui, PlayerCardAccountInfoSubView view)
    {
        float row = PlayerCardParts.RowHeight, caption = PlayerCardParts.CaptionHeight;
        PlayerCardParts.Caption(ui, view, "Account_Display_Name").Band(Alignment.UpperCenter, caption);
        var name = ui.Widget<PlayerCardAccountInfoChangeDisplayNameViewComponent>("DisplayName", view);
        // The anchors span the parent's top edge from left to right, so a width of 0 means the
        // full width of the parent. The pivot at the top makes the negative y the distance down to
        // the widget's upper edge, here 56.
        name.GameObject.GetRectTransform().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -caption), new Vector2(0f, row));
        name._nameInputField = PlayerCardParts.Field(ui, name, "NameField", "Account_Display_Name").Fill();
        view._viewComponentsList.Add(name);

        // The second pair starts at 56 + 132 + S = 188 + S. Its button follows at 244 + S and ends
        // at 376 + S, which equals Height.
        float top = caption + row + Theme.Spacing.S;
        PlayerCardParts.Caption(ui, view, "Account_Country").Band(Alignment.UpperCenter, caption, -top);
        var country = ui.Widget<PlayerCardAccountInfoCountrySelector>("CountryButton", view);
        country.GameObject.GetRectTransform().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top - caption), new Vector2(0f, row));
        var card = ui.Surface("Card", country, Theme.Card).Fill();
        country._uiButton = card.AddComponent<UIButton>();
        country._countryIcon = UIObject.Create<Image>("Flag", card.Transform).Pin(Alignment.MiddleLeft, new Vector2(132f, 88f), new Vector2(Theme.Spacing.M, 0f));
        // The flag lies over the card's button and must not catch the taps meant for it.
        country._countryIcon.RaycastTarget = false;
        // The left inset is margin, flag width and margin again, so 132 has to match the flag's
        // width above. The 90 on the right keeps a long country name clear of the chevron.
        country._buttonText = ui.Label("Name", card, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M + 132f + Theme.Spacing.M, 0f, 90f, 0f);
        ui.Label("Chevron", card, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.InkSoft).Fill(0f, 0f, Theme.Spacing.M, 0f).Text = "›";
        // Added last so that it covers the flag, the name and the chevron. The default radius is
        // kept because its 80 high spinner fits in a row of 132.
        country._loaderFadePanel = PlayerCardParts.FadePanel(ui, card);
        view._viewComponentsList.Add(country);
    }
}

/// <summary>
/// The account settings block: the two social buttons (hidden on a desktop) and their sign-out questions, then
/// support, the two legal pages and, set apart in the danger colour, the deletion.
/// </summary>
public sealed class PlayerCardAccountSettingsLayout : ViewLayout<PlayerCardAccountSettingsSubView>
{
    /// <summary>
    /// Static readonly rather than const because the button height is read from a theme object at
    /// run time. The value is taken once, when the type is initialised, and isn't recomputed
    /// afterwards.
    /// </summary>
    public static readonly float Height = 3f * (Theme.SecondaryButton.Height + Theme.Spacing.S) + Theme.Spacing.M;

    public override string Key => "PlayerCardAccountSettings";

    protected override Vector2? RootSize => new Vector2(1000f, Height);

    protected override void Build(LayoutBuilder ui, PlayerCardAccountSettingsSubView view)
    {
        // Half is chosen so that the two legal buttons and the gap between them fill the width
        // exactly: 2 × half + S = 1000.
        float height = Theme.SecondaryButton.Height, half = (1000f - Theme.Spacing.S) / 2f;
        view._connectGoogleViewComponent = Social(ui, view, "GoogleButton", PlayerCardAccountSettingsSubView.VIEW_COMPONENT_TAG_CONNECT_GOOGLE_BUTTON, google: true);
        view._connectAppleViewComponent = Social(ui, view, "AppleButton", PlayerCardAccountSettingsSubView.VIEW_COMPONENT_TAG_CONNECT_APPLE_BUTTON, google: false);
        view._viewComponentsList.Add(view._connectGoogleViewComponent);
        view._viewComponentsList.Add(view._connectAppleViewComponent);
        view._viewComponentsList.Add(SignOutQuestion(ui, view, PlayerCardAccountSettingsSubView.VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_GOOGLE_POPUP));
        view._viewComponentsList.Add(SignOutQuestion(ui, view, PlayerCardAccountSettingsSubView.VIEW_COMPONENT_TAG_CONFIRM_SIGN_OUT_APPLE_POPUP));

        view._supportButton = ui.Button("SupportButton", view, Theme.SecondaryButton, "Support")
            .Pin(Alignment.UpperCenter, new Vector2(1000f, height));
        view._privacyPolicyButton = ui.Button("PrivacyPolicyButton", view, Theme.SecondaryButton, "Privacy_Policy")
            .Pin(Alignment.UpperLeft, new Vector2(half, height), new Vector2(0f, -(height + Theme.Spacing.S)));
        view._termsOfServiceButton = ui.Button("TermsOfServiceButton", view, Theme.SecondaryButton, "Terms_Of_Service")
            .Pin(Alignment.UpperRight, new Vector2(half, height), new Vector2(0f, -(height + Theme.Spacing.S)));
        // Third row: two button heights with their gaps, plus an extra M that sets deletion apart.
        // It ends at three heights + 2 S + M, which leaves one S of Height free beneath it.
        view._deleteAccountButton = ui.Button("DeleteAccountButton", view, Theme.DangerButton, "Delete_Profile")
            .Pin(Alignment.UpperCenter, new Vector2(1000f, height), new Vector2(0f, -(2f * (height + Theme.Spacing.S) + Theme.Spacing.M)));
    }

    private static ConnectSocialAccountButtonViewComponent Social(LayoutBuilder ui, Component parent, string name, string tag, bool google)
    {
        var widget = ui.Widget<ConnectSocialAccountButtonViewComponent>(name, parent, tag, VisibilityState.Visible);
        widget.GameObject.GetRectTransform().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(1000f, Theme.PrimaryButton.Height));
        // One flag picks both the caption key here and the _googleButton value below, so the text
        // and the provider can't disagree.
        widget._button = ui.Button("Button", widget, Theme.PrimaryButton, google ? "Sign_In_With_Google" : "Sign_In_With_Apple", out var label).Fill();
        widget._buttonLabel = label;
        widget._googleButton = google;
        return widget;
    }

    private static ConfirmationPopupViewComponent SignOutQuestion(LayoutBuilder ui, Component parent, string tag)
    {
        var popup = ui.Place(new ConfirmationPopupLayout(dangerous: false), parent);
        popup.GameObject.Name = tag;
        // Both questions come from the same layout and differ just in this tag, so it must stay
        // distinct for each. Place takes no tag, unlike Widget, hence the direct write to the
        // field.
        popup._tag = tag;
        return popup;
    }
}

/// <summary>
/// The account page: the account info block, a card with the two ids and the version and the copy button, and the
/// account settings block, one under the other.
/// </summary>
public sealed class PlayerCardAccountTabLayout : ViewLayout<PlayerCardAccountTabSubView>
{
    /// <summary>
    /// IdsHeight is three lines, the copy button and three gaps: above the lines, between them and
    /// the button, and below it. That gives 3 × 56 + 104 + 3 S = 272 + 3 S.
    /// </summary>
    private const float Line = 56f, CopyHeight = 104f, IdsHeight = 3f * Line + CopyHeight + 3f * Theme.Spacing.S;

    public override string Key => "PlayerCardAccountTab";

    protected override void Build(LayoutBuilder ui, PlayerCardAccountTabSubView view)
    {
        // The running distance from the page's top to the next block. It is kept positive and
        // negated where a block is placed, since y grows upwards.
        float top = Theme.Spacing.S;
        ui.Text("Title", view, "Account", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.Ink).Band(Alignment.UpperCenter, 80f, -top, Theme.Spacing.M);
        top += 80f + Theme.Spacing.XS;

        var info = ui.Place(new PlayerCardAccountInfoLayout(), view);
        info.GameObject.GetRectTransform().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top),
            new Vector2(1000f, PlayerCardAccountInfoLayout.Height));
        // Moves on by the height the block declares, not by a measured one, so a wrong Height
        // would make the next block overlap it or leave a hole.
        top += PlayerCardAccountInfoLayout.Height + Theme.Spacing.S;

        var ids = ui.Surface("Ids", view, Theme.Card);
        ids.GameObject.GetRectTransform().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(1000f, IdsHeight));
        view._playerIdLabel = IdLine(ui, ids, "PlayerId", 0);
        view._deviceIdLabel = IdLine(ui, ids, "DeviceId", 1);
        view._gameVersionLabel = IdLine(ui, ids, "GameVersion", 2);
        // The copied style is given the same CopyHeight as the pinned size. The offset points left
        // and up, which is inwards from the lower right corner.
        view._copyButton = ui.Button("CopyButton", ids, Theme.SecondaryButton with { Height = CopyHeight, FontSize = Theme.Type.Caption }, "Copy_Ids")
            .Pin(Alignment.LowerRight, new Vector2(300f, CopyHeight), new Vector2(-Theme.Spacing.S, Theme.Spacing.S));
        top += IdsHeight + Theme.Spacing.S;

        var settings = ui.Place(new PlayerCardAccountSettingsLayout(), view);
        settings.GameObject.GetRectTransform().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top),
            new Vector2(1000f, PlayerCardAccountSettingsLayout.Height));
    }

    // A line as wide as the card, for the player id is long.
    private static TextLabel IdLine(LayoutBuilder ui, Component card, string name, int index)
    {
        var label = ui.Label(name, card, Theme.Type.Caption, Alignment.MiddleLeft, Theme.Colors.Ink);
        // A wrapped id would spill out of its 56 high band into the line below.
        label.WordWrap = false;
        // Index 0 starts at S, index 1 at S + 56 and index 2 at S + 112, so the last line ends at
        // S + 168, one gap above the copy button.
        return label.Band(Alignment.UpperCenter, Line, -(Theme.Spacing.S + index * Line), Theme.Spacing.S);
    }
}

/// <summary>The country choice: title, search field, the list of countries with their flags and the confirm button.</summary>
public sealed class PlayerCardSelectCountryLayout : ViewLayout<PlayerCardSelectCountrySubView>
{
    private const float PanelHeight = 1500f;

    public override string Key => "PlayerCardSelectCountry";

    protected override void Build(LayoutBuilder ui, PlayerCardSelectCountrySubView view)
    {
        // The title ends at 110 + M below the panel's top, and the search field follows after a
        // gap of S.
        float searchTop = 110f + Theme.Spacing.M + Theme.Spacing.S;
        // The list starts below the search field, at searchTop + 132 + S. The scrim's button is
        // discarded because this view takes no outside button, unlike the language and graphics
        // choices.
        var (panel, area, confirm, _) = PlayerCardParts.ChoicePanel(ui, view, "Account_Country", PanelHeight, searchTop + PlayerCardParts.RowHeight + Theme.Spacing.S);
        float inset = Theme.PopupPanel.Padding;
        view._searchCountryInputField = PlayerCardParts.Field(ui, panel, "Search", "Search_Country")
            .Pin(Alignment.UpperCenter, new Vector2(Theme.PopupWidth - 2f * inset, PlayerCardParts.RowHeight), new Vector2(0f, -searchTop));
        view._countriesListView = PlayerCardParts.List(ui, new SelectCountryListLayout(), area);
        view._countriesListView._confirmSelectionButton = confirm;
        // Built after the search field, the list and the button, so that it lies over them and
        // blocks them while it is shown.
        view._loaderFadePanel = PlayerCardParts.FadePanel(ui, panel, 64f);
    }
}

/// <summary>One language row.</summary>
internal sealed class PlayerCardLanguageRowLayout : ComponentLayout<PlayerCardLanguageViewHolder>
{
    public override string Key => "PlayerCardLanguageItem";

    /// <summary>
    /// The height must stay equal to the row height given to ListLayouts.Scrolling in the language
    /// popup, or rows would overlap or drift apart.
    /// </summary>
    protected override Vector2? RootSize => new Vector2(Theme.PopupWidth, PlayerCardParts.RowHeight);

    /// <summary>
    /// The tuple is unpacked by position, so these fields have to follow the order in which Row
    /// returns its parts.
    /// </summary>
    protected override void Build(LayoutBuilder ui, PlayerCardLanguageViewHolder holder) =>
        (holder._itemButton, holder._label, holder._selectedBackground) = PlayerCardParts.Row(ui, holder);
}

/// <summary>One graphics row.</summary>
internal sealed class PlayerCardGraphicConfigRowLayout : ComponentLayout<PlayerCardGraphicConfigViewHolder>
{
    public override string Key => "PlayerCardGraphicConfigItem";

    protected override Vector2? RootSize => new Vector2(Theme.PopupWidth, PlayerCardParts.RowHeight);

    /// <summary>
    /// Filled by position from Row, as in the language row. A layout of its own is needed because
    /// it is bound to another view holder type and key.
    /// </summary>
    protected override void Build(LayoutBuilder ui, PlayerCardGraphicConfigViewHolder holder) =>
        (holder._itemButton, holder._label, holder._selectedBackground) = PlayerCardParts.Row(ui, holder);
}

/// <summary>The language choice: title, the languages by name and the confirm button.</summary>
public sealed class PlayerCardSelectLanguageLayout : ViewLayout<PlayerCardSelectLanguageSubView>
{
    public override string Key => "PlayerCardSelectLanguage";

    protected override void Build(LayoutBuilder ui, PlayerCardSelectLanguageSubView view)
    {
        // The list top is the end of the title, 110 + M, plus a gap of S, as there is no search
        // field here.
        var (panel, area, confirm, outside) = PlayerCardParts.ChoicePanel(ui, view, "Language", 900f, 110f + Theme.Spacing.M + Theme.Spacing.S);
        view._outsideButton = outside;
        var list = UIObject.Create<PlayerCardSelectLanguageListView>("LanguageList", area.Transform).Fill();
        ListLayouts.Scrolling(list, PlayerCardParts.RowHeight, Theme.Spacing.XS);
        // The list receives a template made from the row layout, not finished rows; how many rows
        // appear depends on the languages it is given.
        list._viewHolderTemplate = new PlayerCardLanguageRowLayout().Template(ui.Content);
        list._confirmSelectionButton = confirm;
        view._listView = list;
        view._fadePanel = PlayerCardParts.FadePanel(ui, panel, 64f);
    }
}

/// <summary>The graphics choice: title, the presets by priority and the confirm button.</summary>
public sealed class PlayerCardSelectGraphicsConfigLayout : ViewLayout<PlayerCardSelectGraphicsConfigSubView>
{
    public override string Key => "PlayerCardSelectGraphicsConfig";

    protected override void Build(LayoutBuilder ui, PlayerCardSelectGraphicsConfigSubView view)
    {
        // The panel is discarded because it is needed just as the parent of a fade panel, and this
        // popup has none.
        var (_, area, confirm, outside) = PlayerCardParts.ChoicePanel(ui, view, "Graphics", 1100f, 110f + Theme.Spacing.M + Theme.Spacing.S);
        view._outsideButton = outside;
        var list = UIObject.Create<PlayerCardSelectGraphicsConfigsListView>("GraphicsList", area.Transform).Fill();
        ListLayouts.Scrolling(list, PlayerCardParts.RowHeight, Theme.Spacing.XS);
        list._viewHolderTemplate = new PlayerCardGraphicConfigRowLayout().Template(ui.Content);
        list._confirmSelectionButton = confirm;
        view._listView = list;
    }
}

/// <summary>The sound block: the switches for sound effects, ambient sound and vibration.</summary>
public sealed class PlayerCardSettingsSoundLayout : ViewLayout<PlayerCardSettingsSoundButtonSubView>
{
    /// <summary>
    /// Three switches of 120 and the two gaps between them: 360 + 2 S. There is no gap after the
    /// last, so the page adds its own.
    /// </summary>
    public const float Height = 3f * 120f + 2f * Theme.Spacing.S;

    public override string Key => "PlayerCardSettingsSound";

    protected override Vector2? RootSize => new Vector2(960f, Height);

    protected override void Build(LayoutBuilder ui, PlayerCardSettingsSoundButtonSubView view)
    {
        (string Name, string Key)[] switches = [("SoundEffects", "Sound_Effects"), ("AmbientSound", "Ambient_Sound"), ("Vibration", "Vibration")];
        for (int i = 0; i < switches.Length; i++)
        {
            var toggle = PlayerCardParts.Toggle(ui, view, switches[i].Name, switches[i].Key, "Off", "On");
            // The switches start at 0, 120 + S and 240 + 2 S, and the last one ends at 360 + 2 S,
            // which is Height.
            toggle.Pin(Alignment.UpperCenter, new Vector2(960f, 120f), new Vector2(0f, -i * (120f + Theme.Spacing.S)));
            // Added in the array's order, so sound effects get index 0, ambient sound 1 and
            // vibration 2. Reordering the array changes these indexes along with the positions.
            view._toggleButtons.Add(toggle);
        }
    }
}

/// <summary>The settings page: the sound block, the unit switch, then the language and graphics buttons, each under its caption.</summary>
public sealed class PlayerCardSettingsTabLayout : ViewLayout<PlayerCardSettingsTabSubView>
{
    public override string Key => "PlayerCardSettingsTab";

    protected override void Build(LayoutBuilder ui, PlayerCardSettingsTabSubView view)
    {
        float top = Theme.Spacing.S;
        ui.Text("Title", view, "Settings", Theme.Type.Title, Alignment.MiddleLeft, Theme.Colors.Ink).Band(Alignment.UpperCenter, 80f, -top, Theme.Spacing.M);
        top += 80f + Theme.Spacing.XS;
        var sound = ui.Place(new PlayerCardSettingsSoundLayout(), view);
        sound.Pin(Alignment.UpperCenter, new Vector2(960f, PlayerCardSettingsSoundLayout.Height), new Vector2(0f, -top));
        top += PlayerCardSettingsSoundLayout.Height + Theme.Spacing.S;
        // Metric is the off value and Imperial the on value, which is what makes the switch agree
        // with the field's name.
        view._useImperialSystemToggle = PlayerCardParts.Toggle(ui, view, "Units", "Units", "Metric", "Imperial")
            .Pin(Alignment.UpperCenter, new Vector2(960f, 120f), new Vector2(0f, -top));
        top += 120f + Theme.Spacing.M;

        // Selector moves top on by reference, so the order of these two calls decides which button
        // stands higher.
        view._languageSelector = Selector<PlayerCardSettingsLanguageSelector, BackendAPI.Domain.Entities.LanguageData>(ui, view, "Language", ref top,
            (selector, label) => selector._label = label);
        // Unlike the language label, this one also gets a LocalizedText, so that the name of a
        // graphics preset can be shown as a translation.
        view._graphicsSelector = Selector<PlayerCardSettingsGraphicsConfigSelector, TidecallClient.Data.Meta.GameConfig.GraphicsConfiguration>(ui, view, "Graphics",
            ref top, (selector, label) =>
            {
                selector._label = label;
                label.AddComponent<LocalizedText>().InitializeAtRuntime = true;
            });
        view._viewComponentsList.Add(view._languageSelector);
        view._viewComponentsList.Add(view._graphicsSelector);
    }

    /// <summary>
    /// Adds a captioned button at top and leaves top below it, 56 + 132 + S = 188 + S further down.
    /// The key is the caption's translation key and also the prefix of the node names: "Language"
    /// gives "LanguageCaption" and "LanguageSelector". The delegate stores the label and lets a
    /// caller add to it.
    /// </summary>
    private static TSelector Selector<TSelector, TData>(LayoutBuilder ui, Component parent, string key, ref float top, Action<TSelector, TextLabel> assign)
        where TSelector : ButtonViewComponent<TData>, new()
    {
        var caption = PlayerCardParts.Caption(ui, parent, key);
        // Caption gives each label the same node name, so it is renamed to keep the page's two
        // captions apart.
        caption.GameObject.Name = key + "Caption";
        caption.Pin(Alignment.UpperCenter, new Vector2(960f, PlayerCardParts.CaptionHeight), new Vector2(0f, -top));
        top += PlayerCardParts.CaptionHeight;
        var selector = ui.Widget<TSelector>(key + "Selector", parent, startVisibility: VisibilityState.Visible);
        selector.Pin(Alignment.UpperCenter, new Vector2(960f, PlayerCardParts.RowHeight), new Vector2(0f, -top));
        var card = ui.Surface("Card", selector, Theme.Card).Fill();
        var button = card.AddComponent<UIButton>();
        // The 90 on the right leaves room for the chevron, as on the country button.
        var label = ui.Label("Label", card, Theme.Type.Body, Alignment.MiddleLeft, Theme.Colors.Ink).Fill(Theme.Spacing.M, 0f, 90f, 0f);
        ui.Label("Chevron", card, Theme.Type.Heading, Alignment.MiddleRight, Theme.Colors.InkSoft).Fill(0f, 0f, Theme.Spacing.M, 0f).Text = "›";
        selector._uiButton = button;
        assign(selector, label);
        top += PlayerCardParts.RowHeight + Theme.Spacing.S;
        return selector;
    }
}

/// <summary>The layouts of the player card's account and settings pages and their choices, registered as templates by their keys.</summary>
public static class PlayerCardLayouts
{
    /// <summary>
    /// Created once, and the same instances serve each Register call. A new view layout has to be
    /// listed here to be registered by this class. The blocks are listed too, although the pages
    /// build them from instances of their own.
    /// </summary>
    public static IReadOnlyList<IViewLayout> All { get; } =
    [
        new PlayerCardAccountInfoLayout(),
        new PlayerCardAccountSettingsLayout(),
        new PlayerCardAccountTabLayout(),
        new PlayerCardSelectCountryLayout(),
        new PlayerCardSelectLanguageLayout(),
        new PlayerCardSelectGraphicsConfigLayout(),
        new PlayerCardSettingsSoundLayout(),
        new PlayerCardSettingsTabLayout(),
    ];

    /// <summary>
    /// Registers the layouts in list order. A null store is refused before the first one; if a
    /// layout throws, those before it stay registered and the rest are not reached.
    /// </summary>
    public static void Register(Tidecall.Engine.Content.ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var layout in All)
        {
            layout.Register(content);
        }
    }
}
