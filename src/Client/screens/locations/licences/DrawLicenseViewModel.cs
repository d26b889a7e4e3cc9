using BackendAPI.Services_Abstraction.CloudFunctions;
using Kavel.Actions;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Perks;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Common.Perks;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;
using Gameplay.Domain.Model;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Tidecall.Client.Screens.Locations.Licences;

/// <summary>
/// The draw-licence screen's model, for one perk slot of the licence of the region whose location the location
/// screen shows: the six entries of the three reels (the fish, the coins bonus, the points bonus), the price of a
/// draw, the slot's current perk group and the group a draw brought; it draws through "DrawLicense" and takes
/// the drawn group through "ChangeLicensePerkSlot".
/// </summary>
public class DrawLicenseViewModel : ViewModel
{
    private const int _numberOfSlots = 6;

    private readonly LoadAllUserDataAction _loadAllDataAction;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<LicenseEconomyConfig> _licenceLevelUpConfigRepository;
    private readonly IRepository<VirtualItemFish> _fishItemRepository;
    private readonly IRepository<PlayModeInfoData> _playModeInfoDataRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<VirtualItemLicense> _virtualItemLicenseRepository;
    private List<PerkSlotData> _licencePerkGroupsToShow = [];
    private PerkSlotData _currentLicencePerkSlot = null!;
    private Guid? _slot;
    private bool _reloadPending;

    public DrawLicenseViewModel(LoadAllUserDataAction loadAllDataAction, ICloudFunctionService cloudFunctionService,
        IDtoConversionService dtoConversionService, IRepositoryFactory repositoryFactory)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _loadAllDataAction = loadAllDataAction;
        _cloudFunctionService = cloudFunctionService;
        _dtoConversionService = dtoConversionService;
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _licenceLevelUpConfigRepository = repositoryFactory.RepositoryOf<LicenseEconomyConfig>();
        _fishItemRepository = repositoryFactory.RepositoryOf<VirtualItemFish>();
        _playModeInfoDataRepository = repositoryFactory.RepositoryOf<PlayModeInfoData>();
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _virtualItemLicenseRepository = repositoryFactory.RepositoryOf<VirtualItemLicense>();
    }

    public Bindable<VirtualItemFish> FishItem { get; } = new();

    /// <summary>The coins bonus of each reel entry; none for an entry without a perk group.</summary>
    public Bindable<List<int?>> PerkInfoCoins { get; } = new();

    /// <summary>The points bonus of each reel entry; none for an entry without a perk group.</summary>
    public Bindable<List<int?>> PerkInfoPoints { get; } = new();

    public Bindable<int> SpinPrice { get; } = new();

    public Bindable<PerkSlotData> CurrentLicencePerkGroup { get; } = new();

    /// <summary>The first group of the latest draw, the one taking the draw puts into the slot.</summary>
    public Bindable<PerkSlotData> NewLicencePerkGroup { get; } = new();

    /// <summary>The entries the reels show, in reel order.</summary>
    internal IReadOnlyList<PerkSlotData> Entries => _licencePerkGroupsToShow;

    /// <summary>The slot the screen was opened for.</summary>
    public void ChangeCurrentLicencePerkGroup(PerkSlotData slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _currentLicencePerkSlot = slot;
        CurrentLicencePerkGroup.SetPropertyValue(slot);
    }

    public void SetSpinPrice(int price) => SpinPrice.SetPropertyValue(price);

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        _licencePerkGroupsToShow = Enumerable.Range(0, _numberOfSlots).Select(_ => (PerkSlotData)_currentLicencePerkSlot.Clone()).ToList();
        FishItem.SetPropertyValue(_fishItemRepository.Get(fish => fish.Id == _currentLicencePerkSlot.FishConfigId).First());
        PublishBonuses();
        var configs = await _licenceLevelUpConfigRepository.GetAsync(_ => true);
        SetSpinPrice(configs.Single().SpinSlotPrice);
    }

    /// <summary>
    /// One draw. The drawn groups are published and become the reels' winning entries even when the reload of the
    /// player's data after the draw fails: the draw has been charged, so it is never dropped (the failure is
    /// logged and the data reloaded with the next change of the slot). An answer with fewer than three groups is
    /// refused before anything is published.
    /// </summary>
    public async Task DrawLicencePerksAsync()
    {
        var (_, config) = FindLicense();
        var response = await _cloudFunctionService.ExecuteFunctionAsync<DrawLicenseRequest, DrawLicenseResponse>("DrawLicense",
            new DrawLicenseRequest(_currentLicencePerkSlot.SlotIndex, config.RegionId));
        var groups = response.LicencesPerkGroups ?? [];
        if (groups.Count < 3)
        {
            // The answer may still have been charged: the balance is brought up to date before the refusal.
            await ReloadAsync();
            throw new IncompleteLicenceDrawException(groups.Count);
        }
        _slot = response.Slot;
        await ReloadAsync();
        UpdateLicensePerkGroup();
        var drawn = groups.Select(group => ToPerkSlotData(group, config)).ToList();
        ChangdePerkGroupsOnDraw(drawn);
        var configured = config.PerkSlots.First(slot => slot.SlotIndex == _currentLicencePerkSlot.SlotIndex);
        FishItem.SetPropertyValue(_fishItemRepository.Get(fish => fish.Id == configured.FishConfigId).First());
        PublishBonuses();
        ReArrangeList();
    }

    /// <summary>Takes the latest draw into the slot and stores the licence the backend answers; nothing without a draw.</summary>
    public async Task ChangePerkGroupAsync()
    {
        if (_slot is not { } slot)
        {
            return;
        }
        var response = await _cloudFunctionService.ExecuteFunctionAsync<ChangeLicensePerkSlotRequest, ChangeLicensePerkSlotResponse>(
            "ChangeLicensePerkSlot", new ChangeLicensePerkSlotRequest(slot));
        var license = _dtoConversionService.Convert(response.LicenseDto) as InventoryItemLicense;
        await _licenseRepository.UpdateAsync(license!);
        if (_reloadPending)
        {
            await ReloadAsync();
        }
    }

    private void PublishBonuses()
    {
        PerkInfoCoins.SetPropertyValue(_licencePerkGroupsToShow.Select(entry => entry.coinsInc).ToList());
        PerkInfoPoints.SetPropertyValue(_licencePerkGroupsToShow.Select(entry => entry.pointsInc).ToList());
    }

    /// <summary>Reloads every player record and refreshes the visible screens; a failure is logged and the reload kept for later.</summary>
    private async Task ReloadAsync()
    {
        try
        {
            await _loadAllDataAction.ExecuteAsync(true);
            _reloadPending = false;
        }
        catch (Exception error)
        {
            _reloadPending = true;
            Logger.LogHandledException(error);
        }
    }

    /// <summary>The slot's group as stored after the reload; a licence or slot the reload did not bring reads as no perk group.</summary>
    private void UpdateLicensePerkGroup()
    {
        var (license, config) = FindLicense();
        int index = _currentLicencePerkSlot.SlotIndex;
        var owned = license?.PerkSlots.FirstOrDefault(slot => slot.SlotIndex == index);
        var configured = config.PerkSlots.First(slot => slot.SlotIndex == index);
        var fish = _fishItemRepository.GetSingle(candidate => candidate.Id == configured.FishConfigId);
        CurrentLicencePerkGroup.SetPropertyValue(new PerkSlotData(config.Id, index, fish.Id, fish.ContentKey, fish.Rarity, fish.LocalizationKey!,
            LicenseSubViewModel.FactorToInt(owned?.Perks.OfType<CatchCoinsAddPerk>().FirstOrDefault()?.Factor),
            LicenseSubViewModel.FactorToInt(owned?.Perks.OfType<CatchPointsAddPerk>().FirstOrDefault()?.Factor),
            configured.RequiredLicenseLevel, LicenseSubViewModel.CalculateState(configured, license)));
    }

    private PerkSlotData ToPerkSlotData(LicensePerkGroupDto group, VirtualItemLicense config)
    {
        var fish = _fishItemRepository.Get(candidate => candidate.Id == group.LureDto?.VirtualItemId).First();
        var configured = config.PerkSlots.First(slot => slot.SlotIndex == _currentLicencePerkSlot.SlotIndex);
        var perks = group.PerkDtos ?? [];
        return new PerkSlotData(config.Id, group.GroupIndex, fish.Id, fish.ContentKey, fish.Rarity, fish.LocalizationKey!,
            LicenseSubViewModel.FactorToInt(perks.OfType<CatchCoinsAddPerkDto>().FirstOrDefault()?.Factor),
            LicenseSubViewModel.FactorToInt(perks.OfType<CatchPointsAddPerkDto>().FirstOrDefault()?.Factor),
            configured.RequiredLicenseLevel, LicenseSubViewModel.CalculateState(configured, FindLicense().License));
    }

    /// <summary>
    /// The first group is the new one; it and the second take entries 0 and 1 and the third the last entry, so
    /// on the reels the second comes right below the winning entry and the third right above it.
    /// </summary>
    private void ChangdePerkGroupsOnDraw(List<PerkSlotData> groups)
    {
        NewLicencePerkGroup.SetPropertyValue(groups[0]);
        _licencePerkGroupsToShow[0] = groups[0];
        _licencePerkGroupsToShow[1] = groups[1];
        _licencePerkGroupsToShow[^1] = groups[2];
    }

    /// <summary>Moves every entry two places towards the front, as the reels' items stand after a stop.</summary>
    private void ReArrangeList()
    {
        var copy = _licencePerkGroupsToShow.ToList();
        int n = copy.Count;
        for (int i = 0; i < n; i++)
        {
            _licencePerkGroupsToShow[((i + 4 - n) % n + n) % n] = copy[i];
        }
    }

    private (InventoryItemLicense? License, VirtualItemLicense Config) FindLicense()
    {
        var playMode = _playModeInfoDataRepository.Get(_ => true).Single();
        var region = _regionRepository.Get(candidate => candidate.Locations.Any(location => location.Id == playMode.LocationId)).First();
        var license = _licenseRepository.GetSingleOrDefault(candidate => candidate.Config?.RegionId == region.Id);
        var config = license?.Config ?? _virtualItemLicenseRepository.GetSingle(candidate => candidate.RegionId == region.Id);
        return (license, config);
    }
}

/// <summary>A licence draw answered with fewer perk groups than the reels need.</summary>
public sealed class IncompleteLicenceDrawException(int groups)
    : Exception($"The licence draw answered {groups} perk groups; three are needed.")
{
    public int Groups { get; } = groups;
}
