/*
 * Times building a GroupedDataCollection from nothing and filling it with one InsertElements call.
 * Setup prepares the shuffled records once, and every invocation reuses them with a new
 * collection, so its creation and configuration are part of the figure.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Tidecall.Client.Ui.Components.Lists;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// A full load of a grouped list: 2,000 records in shuffled order inserted at once into an empty collection,
/// as 20 groups ordered by their number, each group's records ordered by two keys, every row event handled.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GroupedInsertBenchmark
{
    private (int, Record)[] _records = [];
    private int _events;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same records in the same shuffled order, so figures
        // can be compared.
        var random = new Random(36);
        _records = Enumerable.Range(0, 2000)
            .Select(i => new Record($"r{i}", random.Next(20), random.Next(100)))
            .OrderBy(_ => random.Next())
            .Select((record, i) => (i, record))
            .ToArray();
    }

    [Benchmark]
    public int InsertElements()
    {
        // Grouping, ordering and the event handler are all in place before the insert, so they
        // apply to all 2,000 records.
        var collection = new GroupedDataCollection<RegionKey, Record, RegionHeader>();
        collection.ConfigureHeaderGenerator(record => new RegionHeader(record.Region));
        collection.OrderGroupsBy(header => header.Region);
        // Levels range from 0 to 99, so records of one region often share a level; the unique Id
        // then settles their order.
        collection.OrderGroupElementsBy(record => record.Level).ThenBy(record => record.Id);
        collection.GroupBy(record => new RegionKey(record.Region));
        collection.ItemAdded += (_, _) => _events++;
        collection.InsertElements(_records);
        // Returning the count keeps the work from being discarded as unused.
        return collection.Count;
    }

    public sealed class Record(string id, int region, int level) : Item
    {
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public override string Id { get; set; } = id;

        public int Region { get; } = region;

        public int Level { get; } = level;

        /// <summary>
        /// Records are shared and not copied, so cloning adds no allocation to the figure.
        /// </summary>
        public override object Clone() => this;
    }

    public sealed record RegionHeader(int Region);

    public sealed class RegionKey : GroupKey
    {
        /// <summary>
        /// Leaves Region at 0, so this key equals the one for region 0.
        /// </summary>
        public RegionKey()
        {
        }

        public RegionKey(int region) => Region = region;

        public int Region { get; }

        public override bool Equals(GroupKey? other) => other is RegionKey key && key.Region == Region;
    }
}
