using Kavel.Repository.Client;

namespace UI.MVVM.AnglersCareerScreen;

/// <summary>The in-memory record of the anglers-career screen; it has a repository but carries no fields yet.</summary>
public class AnglersCareer : Item, IMemoryItem
{
    public override object Clone() => this;
}
