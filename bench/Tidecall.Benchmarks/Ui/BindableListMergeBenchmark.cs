/*
 * Prepares two versions of one list and merges them in alternately, counting the replacements the
 * bound list reports. The flag and the list's content carry over between calls, so each merge
 * starts from the version the previous one left.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using UI.MVVM;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// <see cref="BindableList{T}.UpdateList"/> merging a freshly read list of 2,000 records into a bound list of
/// the same records, 20 of which changed; each call swaps between the two versions, so every merge finds 20
/// replacements.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BindableListMergeBenchmark
{
    private const int Records = 2_000;
    private const int Changes = 20;

    private readonly BindableList<Row> _list = new();
    private Row[] _original = null!;
    private Row[] _changed = null!;
    private bool _showingChanged;
    private int _replacements;

    [GlobalSetup]
    public void Fill()
    {
        _original = Enumerable.Range(0, Records).Select(i => new Row("record_" + i, i)).ToArray();
        // Copies only the references, so the unchanged rows are the same objects in both versions.
        _changed = _original.ToArray();
        for (int i = 0; i < Changes; i++)
        {
            // One change per hundred rows, at 7, 107 and so on up to 1907. No index is zero, so
            // the negated value always differs.
            int at = i * (Records / Changes) + 7;
            _changed[at] = new Row(_original[at].Id, -at);
        }
        _list.UpdateList(_original);
        // Bound after the first fill, so the initial load raises no counted change.
        _list.BindTo(change => _replacements += change.Kind == CollectionChangeKind.Replace ? 1 : 0);
    }

    [Benchmark]
    public int MergeTwentyChanges()
    {
        _showingChanged = !_showingChanged;
        _replacements = 0;
        _list.UpdateList(_showingChanged ? _changed : _original);
        return _replacements;
    }

    public sealed class Row : Item, IEquatable<Row>
    {
        public Row(string id, int value)
        {
            Id = id;
            Value = value;
        }

        public int Value { get; }

        public override object Clone() => this;

        /// <summary>
        /// Id and value both count, so a changed row keeps its id yet compares unequal.
        /// </summary>
        public bool Equals(Row? other) => other != null && other.Value == Value && other.Id == Id;

        public override bool Equals(object? obj) => Equals(obj as Row);

        public override int GetHashCode() => HashCode.Combine(Id, Value);
    }
}
