/*
 * Carries the region number that LureCollectionSubView.LoadCardsForFilter hands to its view model,
 * and stores a first record with region 0 through the repository factory.
 */
using Actions.Initialize;
using Kavel.Repository.Client;

namespace UI.MVVM.Common.LureCollection;

/// <summary>The region filter of the lure collection; 0 means all regions. One record, in memory.</summary>
public class LureCollectionFilter : Item, IMemoryItem, IEquatable<LureCollectionFilter>
{
    public LureCollectionFilter()
    {
    }

    public LureCollectionFilter(int regionNumber)
    {
        RegionNumber = regionNumber;
    }

    /// <summary>
    /// LoadCardsForRegion treats any value below 1 as all regions; 3 loads just region 3.
    /// </summary>
    public int RegionNumber { get; set; }

    /// <summary>
    /// The constructor takes no Id, so it is copied separately to keep the record's identity.
    /// </summary>
    public override object Clone() => new LureCollectionFilter(RegionNumber) { Id = Id };

    /// <summary>
    /// Id is ignored: two records with different ids are equal when both hold region 2.
    /// </summary>
    public bool Equals(LureCollectionFilter? other) => other is not null && RegionNumber == other.RegionNumber;

    public override bool Equals(object? obj) => Equals(obj as LureCollectionFilter);

    public override int GetHashCode() => RegionNumber;
}

/// <summary>Seeds the lure-collection filter with one record showing all regions.</summary>
public class InitializeLurecollectionFilterAction : InitializeAction<LureCollectionFilter>
{
    private readonly IRepositoryFactory _repositoryFactory;

    public InitializeLurecollectionFilterAction(IRepositoryFactory repositoryFactory)
    {
        _repositoryFactory = repositoryFactory;
    }

    protected override async Task InitializeRepositoryAsync() =>
        await _repositoryFactory.RepositoryOf<LureCollectionFilter>().CreateAsync(new LureCollectionFilter(0));
}
