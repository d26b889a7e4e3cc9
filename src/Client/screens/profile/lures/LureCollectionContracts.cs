using Tidecall.Client.Ui.Components.Lists;
using TidecallClient.Data.Meta.VirtualItems;
using UI.MVVM.InventoryView.SubViews;

namespace UI.MVVM.InventoryView.SubViews
{
    /// <summary>What heads a group of lure cards: its region's number and name key, and whether the group is unlocked.</summary>
    public class LureCardsHeader
    {
        public int RegionNumber { get; set; }

        public string RegionLocalizationKey { get; set; } = string.Empty;

        public bool Unlocked { get; set; }
    }
}

namespace UI.MVVM.Common.LureCollection
{
    /// <summary>The group of a lure card: its region's number and its unlock state.</summary>
    public class LureCardsGroupKey : GroupKey
    {
        public int RegionNumber { get; set; }

        public bool Unlocked { get; set; }

        /// <summary>Equal when both fields are; a key of another kind is a caller's error.</summary>
        public override bool Equals(GroupKey? other)
        {
            if (other is null)
            {
                return false;
            }
            var key = (LureCardsGroupKey)other;
            return key.RegionNumber == RegionNumber && key.Unlocked == Unlocked;
        }
    }

    /// <summary>The grouped grid of the player's lure cards, configured by the screen that embeds it.</summary>
    public interface ILureCollectionSubView : ISubView
    {
        /// <summary>Which fish may have a card at all; it takes effect at the next load.</summary>
        void FilterBy(Func<VirtualItemFish, bool> fishFilter);

        void GroupCardsBy(Func<LureCardData, LureCardsGroupKey> keySelector);

        void OrderGroupsBy(Func<LureCardsHeader, IComparable> keySelector);

        void ConfigureHeaderTextGenerator(Func<LureCardsHeader, string> configureHeaderText);

        OrderedKeySelectors<LureCardData> OrderGroupElementsBy(Func<LureCardData, IComparable> keySelector);

        /// <summary>Shows the cards of the filter's region; all regions for 0.</summary>
        void LoadCardsForFilter(LureCollectionFilter filter);
    }
}

namespace UI.MVVM.CollectionFilter
{
    /// <summary>One tag of a filter row: the text it shows and the value it stands for.</summary>
    public class Filter<T>
    {
        public Filter(string label, T data)
        {
            Label = label;
            Data = data;
        }

        public string Label { get; }

        public T Data { get; }
    }

    /// <summary>A row of tag buttons, one per filter, exactly one of them active.</summary>
    public interface ICollectionFilterViewComponent<T> : IViewComponent
    {
        /// <summary>Creates one tag per filter on the first call; later calls relabel the tags in order.</summary>
        void ConfigureFilters(IEnumerable<Filter<T>> allFilters);

        /// <summary>Marks the tag of the value and reports it through the tag-press callback.</summary>
        void SetActiveFilter(T activeFilter);

        void SetActionCallbacks(Action<T> onTagClickedHandler);

        void Enable();

        void Disable();
    }

    /// <summary>The lure collection's row of region tags.</summary>
    public interface ILureCollectionFilterViewComponent : ICollectionFilterViewComponent<UI.MVVM.Common.LureCollection.LureCollectionFilter>
    {
    }
}
