/*
 * Shows the player's licence for one region as a header, a list of perk-slot rows and a button
 * leading to the Pro upgrade. The region id has to be set first, since both the data update and
 * the upgrade click depend on it. An update then reads the licence and its configuration and
 * publishes the results through bindables, which the view has bound to the header, the list and
 * the button's visibility. Clicks travel the other way: a row hands its slot through the list to
 * the view, which calls the screen's handler, while the upgrade button goes through the model and
 * back to the view as a region id.
 */
using System.Globalization;
using System.Numerics;
using Helpers.Audio;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Kavel.Utilities.UI;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Licences;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Data.Common;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Ui.Transit;

namespace UI.MVVM.LocationScreen.LicenseTab;

/// <summary>
/// The licence tab's model: the player's licence of the shown location's region (Basic level 1 with no points
/// when there is none) and one row per perk slot of the region's licence configuration.
/// </summary>
public class LicenseSubViewModel : SubViewModel
{
    internal const string NoRegionMessage = "Region ID is not set.";

    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    private readonly IRepository<VirtualItemFish> _fishConfigRepository;
    private string? _regionId;

    public LicenseSubViewModel(IRepository<InventoryItemLicense> licenseRepository, IRepository<VirtualItemLicense> licenseConfigRepository,
        IRepository<VirtualItemFish> fishConfigRepository)
    {
        _licenseRepository = licenseRepository;
        _licenseConfigRepository = licenseConfigRepository;
        _fishConfigRepository = fishConfigRepository;
    }

    public Bindable<LicenseInfoData> LicenseInfo { get; } = new();

    public Bindable<LicenseType> LicenseTypeInfo { get; } = new();

    public BindableList<PerkSlotData> LicencePerkSlots { get; } = new();

    /// <summary>Carries the region whose Pro licence the player asked for.</summary>
    public Bindable<string> ProLicensePressed { get; } = new();

    public void SetRegionId(string regionId) => _regionId = regionId;

    /// <summary>
    /// Runs synchronously and is not an async method, so a missing region id throws at the call
    /// itself rather than through the returned task. The header and type are published before the
    /// rows are built; an exception while building rows therefore leaves the new header in place
    /// with the old rows.
    /// </summary>
    public override Task UpdateDataAsync()
    {
        var (license, config) = FindLicense();
        int level = license?.Level ?? 1;
        var type = license?.LicenseType ?? LicenseType.Basic;
        int points = license?.Points ?? 0;
        string typeKey = LicenseStanding.TypeKeyOf(type);
        // The lookup takes one less than the level shown: a level 3 licence asks with 2, and a
        // player without a licence, treated as level 1, asks with 0.
        int maxPoints = config.GetUpgradeForLevel(level - 1).Points;
        LicenseInfo.SetPropertyValue(new LicenseInfoData(typeKey, level, points, maxPoints, type));
        LicenseTypeInfo.SetPropertyValue(type);
        // BuildPerkList is a lazy iterator, so ToList is what runs its lookups, here and once,
        // before the bound list receives the rows.
        LicencePerkSlots.UpdateList(BuildPerkList().ToList());
        return Task.CompletedTask;
    }

    public Task ProLicenseClicked()
    {
        ProLicensePressed.SetPropertyValue(RequireRegionId());
        return Task.CompletedTask;
    }

    /// <summary>One row per configured slot, in ascending slot index (stable for equal indexes).</summary>
    public IEnumerable<PerkSlotData> BuildPerkList()
    {
        // As this is an iterator, the region check inside FindLicense fires on the first
        // enumeration, not when BuildPerkList is called.
        var (license, config) = FindLicense();
        foreach (var slot in config.PerkSlots.OrderBy(slot => slot.SlotIndex))
        {
            // The configuration decides which rows exist; the player's licence only adds perks to
            // them. A slot with no match in the licence, or no licence at all, leaves this null
            // and the row is still produced.
            var owned = license?.PerkSlots.FirstOrDefault(candidate => candidate.SlotIndex == slot.SlotIndex);
            var fish = _fishConfigRepository.GetSingle(candidate => candidate.Id == slot.FishConfigId);
            // Null passes through the whole chain, so a missing slot or a missing perk of this
            // type gives a null bonus, distinct from a factor that rounds down to 0. If several
            // perks share the type, the first one counts.
            int? coinsInc = FactorToInt(owned?.Perks.OfType<CatchCoinsAddPerk>().FirstOrDefault()?.Factor);
            int? pointsInc = FactorToInt(owned?.Perks.OfType<CatchPointsAddPerk>().FirstOrDefault()?.Factor);
            yield return new PerkSlotData(config.Id, slot.SlotIndex, fish.Id, fish.ContentKey, fish.Rarity, fish.LocalizationKey!,
                coinsInc, pointsInc, slot.RequiredLicenseLevel, CalculateState(slot, license));
        }
    }

    /// <summary>A factor rounded down to a whole number: 2.9 gives 2 and -0.5 gives -1.</summary>
    public static int? FactorToInt(float? factor) => factor is { } value ? (int)MathF.Floor(value) : null;

    /// <summary>
    /// The answer is a constant false and the four listener hooks below are empty, so this model
    /// reacts to no outside events by itself; within the class, fresh data comes only from a call
    /// to UpdateDataAsync.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    /// <summary>Bit 0: the licence type is below the slot's; bit 1: the licence level is below the slot's.</summary>
    internal static PerkSlotData.State CalculateState(VirtualItemLicense.PerkSlot slot, InventoryItemLicense? license)
    {
        int level = license?.Level ?? 1;
        var type = license?.LicenseType ?? LicenseType.Basic;
        // The two checks add up independently: a Basic level 3 licence against a slot needing Pro
        // and level 5 gives 1 + 2 = 3, and against a Basic slot needing level 5 gives 2. The sum
        // is cast straight to State and the types are compared by number, so renumbering either
        // enum changes which slots are locked and the reason shown.
        int state = ((int)type < (int)slot.RequiredLicenseType ? 1 : 0) + (level < slot.RequiredLicenseLevel ? 2 : 0);
        return (PerkSlotData.State)state;
    }

    private (InventoryItemLicense? License, VirtualItemLicense Config) FindLicense()
    {
        string regionId = RequireRegionId();
        // A licence without a configuration is passed over by the null check, so any licence found
        // here has a configuration and the fallback lookup below runs only when the player holds
        // none for the region.
        var license = _licenseRepository.GetSingleOrDefault(candidate => candidate.Config?.RegionId == regionId);
        var config = license?.Config ?? _licenseConfigRepository.GetSingle(candidate => candidate.RegionId == regionId);
        return (license, config);
    }

    /// <summary>
    /// Null and the empty string are both refused, so no repository is ever searched with an unset
    /// region.
    /// </summary>
    private string RequireRegionId() => string.IsNullOrEmpty(_regionId) ? throw new NotSupportedException(NoRegionMessage) : _regionId;
}

/// <summary>The licence tab of the location screen.</summary>
public interface ILicenseTabSubView : ITabSubView
{
    /// <summary>The region of the shown location, handed over when the screen receives its location.</summary>
    void SetRegionId(string regionId);

    /// <summary>The screen's handler that opens the draw-licence screen for a slot.</summary>
    void SetupActionCallbacks(Action<PerkSlotData> onDrawLicenseClick);
}

/// <summary>
/// The licence tab: the licence header, one row per perk slot and, while the licence is not Pro, the button to the
/// Pro upgrade; with a Pro licence the list takes the button's place.
/// </summary>
public class LicenseTabSubView : TabSubView<LicenseSubViewModel>, ILicenseTabSubView
{
    [Authored]
    internal LicensePerkGroupListView? _licensePerkGroupListView;

    [Authored]
    internal UIButton? _showProLicenseButton;

    [Authored]
    internal RectTransform? _licensePerkList;

    /// <summary>
    /// Replaces the Y of the list's OffsetMin, its bottom edge, while the licence is Pro. It
    /// carries no Authored mark, unlike the fields above, and stays 0 unless it is assigned.
    /// </summary>
    internal float _viewportBottomWhenProLicense;

    private ILicenseInformationViewComponent? _licenseInfoViewComponent;
    private Action<PerkSlotData>? _onDrawLicenseClick;
    private Vector2 _listViewOriginalOffset;

    public override int TabIndex => 2;

    public void SetRegionId(string regionId) => ViewModel.SetRegionId(regionId);

    public void SetupActionCallbacks(Action<PerkSlotData> onDrawLicenseClick)
    {
        _onDrawLicenseClick = onDrawLicenseClick;
        // The list receives the view's own method rather than the screen's handler, so that a row
        // click also hides the bars.
        _licensePerkGroupListView!.SetupActionCallback(OnDrawLicenseButtonClick);
    }

    protected override void Initialize()
    {
        base.Initialize();
        _licenseInfoViewComponent = GetViewComponent<ILicenseInformationViewComponent>();
        ButtonUtils.OnButtonPressed(_showProLicenseButton!, ViewModel.ProLicenseClicked);
        // Has to be read while the list still has its authored offset: SetViewPortOffset
        // overwrites that offset for Pro and relies on this copy to bring it back.
        _listViewOriginalOffset = _licensePerkList!.OffsetMin;
    }

    protected override void SetupDataBindings()
    {
        base.SetupDataBindings();
        ViewModel.LicencePerkSlots.BindTo(_licensePerkGroupListView!.UpdateContent);
        ViewModel.LicenseInfo.BindTo(info => _licenseInfoViewComponent!.SetLicenseData(info.LicenseTypeLocalizationKey, info.LicenseLevel,
            info.Points, info.MaxPoints));
        ViewModel.LicenseTypeInfo.BindTo(SetViewPortOffset);
        ViewModel.ProLicensePressed.BindTo(regionId => ShowUpgradeLicenseAsync(regionId).Forget(Logger, "LicenseTabSubView.ShowUpgradeLicenseAsync"));
    }

    /// <summary>
    /// The screen's handler runs first and the two bars are hidden after it returns, even when no
    /// handler has been set. If the handler throws, the bars stay visible.
    /// </summary>
    internal void OnDrawLicenseButtonClick(PerkSlotData slot)
    {
        _onDrawLicenseClick?.Invoke(slot);
        TopBarController.InstantHide();
        NavigationView.InstantHide();
    }

    private Task ShowUpgradeLicenseAsync(string regionId) =>
        ViewManager.ExecuteThenShowAsync<IUpgradeLicenseView>(BackstackRequestType.SingleInstance, view =>
        {
            view.SetRegionId(regionId);
            return Task.CompletedTask;
        }, false);

    /// <summary>
    /// Both branches set the button and the offset together, so the licence type can change in
    /// either direction while the tab is in use. Pro moves only the bottom edge and keeps X; any
    /// other type restores the whole saved offset.
    /// </summary>
    private void SetViewPortOffset(LicenseType licenseType)
    {
        var list = _licensePerkList!;
        if (licenseType == LicenseType.Pro)
        {
            _showProLicenseButton!.GameObject.SetActive(false);
            list.OffsetMin = new Vector2(list.OffsetMin.X, _viewportBottomWhenProLicense);
        }
        else
        {
            _showProLicenseButton!.GameObject.SetActive(true);
            list.OffsetMin = _listViewOriginalOffset;
        }
    }
}

/// <summary>The perk-slot rows of the licence tab.</summary>
public class LicensePerkGroupListView : ListView<PerkSlotData>
{
    /// <summary>
    /// Kept so that rows created after SetupActionCallback get the handler too; rows that exist by
    /// then receive it directly in that method's loop.
    /// </summary>
    private Action<PerkSlotData>? _onDrawButtonClick;

    /// <summary>The handler every row gets, those already made included.</summary>
    public void SetupActionCallback(Action<PerkSlotData> onDrawButtonClick)
    {
        _onDrawButtonClick = onDrawButtonClick;
        for (int k = 0; k < VisibleHolderCount; k++)
        {
            (GetVisibleHolder(k) as LicensePerkGroupViewHolder)?.SetupActionCallback(onDrawButtonClick);
        }
    }

    protected override ListItemViewHolder<PerkSlotData> CreateViewsHolder(int itemIndex)
    {
        // The cast also turns a null from the base method into this exception, so a wrong row
        // template fails when the row is created and not later at a click.
        var holder = base.CreateViewsHolder(itemIndex) as LicensePerkGroupViewHolder
            ?? throw new InvalidOperationException($"The item template of {nameof(LicensePerkGroupListView)} must make a {nameof(LicensePerkGroupViewHolder)}.");
        if (_onDrawButtonClick != null)
        {
            holder.SetupActionCallback(_onDrawButtonClick);
        }
        return holder;
    }
}

/// <summary>
/// One perk slot: unlocked, the fish with its rarity and the slot's "+ n" bonuses (a badge while it has no perk
/// group yet); locked, the reason.
/// </summary>
public class LicensePerkGroupViewHolder : ListItemViewHolder<PerkSlotData>
{
    [Authored]
    internal UIButton? _drawLicenseButton;

    internal RarityColorData? _rarityColors;

    [Authored]
    internal GameObject? _unlockedContainer;

    [Authored]
    internal AsyncSpriteLoader? _fishIcon;

    [Authored]
    internal GameObject? _badgeNotification;

    [Authored]
    internal TextLabel? _fishName;

    [Authored]
    internal TextLabel? _coinsIncText;

    [Authored]
    internal TextLabel? _pointsIncText;

    [Authored]
    internal Image? _fishRarityIcon;

    [Authored]
    internal GameObject? _lockedContainer;

    [Authored]
    internal TextLabel? _lockedText;

    private PerkSlotData? _licencePerkGroup;
    private Action<PerkSlotData>? _onDrawButtonClick;
    /// <summary>
    /// Construct must run before SetData, because the fish name and the lock texts are translated
    /// through this field.
    /// </summary>
    private ILocalizationManager _localizationManager = null!;
    private bool _clickAttached;

    public void Construct(ILocalizationManager localizationManager) => _localizationManager = localizationManager;

    /// <summary>The slot the row shows.</summary>
    internal PerkSlotData? Shown => _licencePerkGroup;

    public void SetupActionCallback(Action<PerkSlotData> onDrawButtonClick)
    {
        _onDrawButtonClick = onDrawButtonClick;
        // The listener is added once per row, however often a handler is set; a second listener
        // would report each click twice. A later handler still takes effect, because the click
        // reads the field at that moment.
        if (!_clickAttached)
        {
            _clickAttached = true;
            _drawLicenseButton!.OnClickBehaviour.Event.AddListener(OnDrawButtonClicked);
        }
    }

    /// <summary>
    /// Sets both containers on each path, so a row can be given another slot in a different state
    /// without the previous container staying visible.
    /// </summary>
    public override void SetData(PerkSlotData data)
    {
        _licencePerkGroup = data;
        if (data.SlotState == PerkSlotData.State.Unlocked)
        {
            _unlockedContainer!.SetActive(true);
            _lockedContainer!.SetActive(false);
            // Not awaited: the name and bonuses are filled in without waiting for the picture.
            _fishIcon!.LoadSizedAsync(data.FishIconAddressableKey, SpriteSizes.S).Forget(GameObject.Runtime?.Log, "LicensePerkGroupViewHolder.LoadSizedAsync");
            _fishName!.Text = _localizationManager.GetTranslation(data.FishNameLocalizationKey);
            if (_rarityColors != null)
            {
                _fishRarityIcon!.Color = _rarityColors.GetSingleColor(data.FishRarity);
            }
            _coinsIncText!.Text = Bonus(data.coinsInc);
            _pointsIncText!.Text = Bonus(data.pointsInc);
            // The coins bonus alone decides the badge: null shows it, while a bonus of 0 hides it
            // and reads "+ 0".
            _badgeNotification!.SetActive(data.coinsInc == null);
            return;
        }
        _unlockedContainer!.SetActive(false);
        _lockedContainer!.SetActive(true);
        // For a required level of 5, the combined case gives the ReachLicenseLevel translation, "
        // 5", a line break, then the And and GetProLicenseToUnlock translations separated by a
        // space. A state outside the three gives null, and the label keeps its earlier text.
        string? text = data.SlotState switch
        {
            PerkSlotData.State.LockedByType => T("GetProLicenseToUnlock"),
            PerkSlotData.State.LockedByLevel => string.Format(CultureInfo.InvariantCulture, "{0} {1}", T("ReachLicenseLevel"), data.RequiredLicenseLevel),
            PerkSlotData.State.LockedByTypeAndLevel => T("ReachLicenseLevel")
                + string.Format(CultureInfo.InvariantCulture, " {0}\n{1} ", data.RequiredLicenseLevel, T("And")) + T("GetProLicenseToUnlock"),
            _ => null,
        };
        if (text != null)
        {
            _lockedText!.Text = text;
        }
    }

    /// <summary>
    /// Null becomes "+ --" and 12 becomes "+ 12"; the sign is fixed text, so a value of -1 reads "+
    /// -1".
    /// </summary>
    private static string Bonus(int? value) => "+ " + (value is { } number ? number.ToString(CultureInfo.InvariantCulture) : "--");

    private string T(string key) => _localizationManager.GetTranslation(key);

    private void OnDrawButtonClicked()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // The slot is read at click time, so a reused row reports the slot it shows now. Before
        // the first SetData a click only plays the sound.
        if (_licencePerkGroup != null)
        {
            _onDrawButtonClick?.Invoke(_licencePerkGroup);
        }
    }
}
