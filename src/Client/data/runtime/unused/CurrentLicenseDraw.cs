using Kavel.Repository.Client;
using UI.MVVM.LocationScreen.LicenseTab;

namespace Assets.Scripts.LicenceModel.Domain.Model;

/// <summary>The perk groups of a licence draw and the slot drawn for.</summary>
public class CurrentLicenseDraw : Item, IMemoryItem
{
    public List<PerkSlotData> LicencePerkGroups { get; set; } = new();

    public Guid? Slot { get; set; }

    public override object Clone() => this;
}
