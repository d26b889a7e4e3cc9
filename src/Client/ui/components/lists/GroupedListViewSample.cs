using System.Collections;
using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Shows the grouped list at work; no screen uses it. On start it sets up its list (grouped by category, the
/// categories in order of their title, unlocked records first and then by title), binds it to its own record list
/// and fills that with ten records; then, <see cref="StepSeconds"/> apart, it unlocks "Title 0", unlocks "Title 5",
/// adds "Title 33" to "Category 1" and takes it out again.
/// </summary>
public sealed class GroupedListViewSample : Behaviour
{
    /// <summary>Seconds between two changes.</summary>
    public const float StepSeconds = 3f;

    private static readonly bool[] Locked = [true, false, true, false, true, true, false, true, false, false];

    [Authored]
    internal BasicGroupedListView? _groupedListView;

    private readonly BindableList<ListItemModelSample> _items = new();

    /// <summary>The records the list is bound to.</summary>
    public IReadOnlyList<ListItemModelSample> Items => _items;

    /// <summary>How many of the timed changes have been made (4 when all have).</summary>
    public int ChangesMade { get; private set; }

    /// <summary>Ten records "Title 0" to "Title 9", in "Category 0" to "Category 2", locked or not from a fixed table.</summary>
    public static List<ListItemModelSample> GenerateItems() =>
        Enumerable.Range(0, 10)
            .Select(i => new ListItemModelSample(TitleOf(i), CategoryOf(i % 3), Locked[i]))
            .ToList();

    /// <summary>Nine locked records, the numbers 0 to 9 without 3: "Category 1" for 0 to 2, "Category 3" for the rest.</summary>
    public static List<ListItemModelSample> GenerateLockedItems() =>
        Enumerable.Range(0, 10).Where(i => i != 3)
            .Select(i => new ListItemModelSample(TitleOf(i), CategoryOf(i <= 2 ? 1 : 3), isLocked: true))
            .ToList();

    protected override void Start()
    {
        var list = _groupedListView!;
        list.Init();
        list.ConfigureHeaderGenerator(item => item.CategoryTitle);
        list.OrderGroupsBy(header => header);
        list.OrderGroupElementsBy(item => item.IsLocked).ThenBy(item => item.Title);
        list.GroupBy(item => new SampleGroupKey(item.CategoryTitle));
        _items.BindTo(list.UpdateContent);
        _items.UpdateList(GenerateItems());
        StartRoutine(RunChanges());
    }

    private IEnumerator RunChanges()
    {
        yield return new WaitForSeconds(StepSeconds);
        Unlock("0");
        yield return new WaitForSeconds(StepSeconds);
        Unlock("5");
        yield return new WaitForSeconds(StepSeconds);
        _items.Add(new ListItemModelSample(TitleOf(33), CategoryOf(1), isLocked: false));
        ChangesMade++;
        yield return new WaitForSeconds(StepSeconds);
        int added = IndexOf("33");
        if (added >= 0)
        {
            _items.RemoveAt(added);
        }
        ChangesMade++;
    }

    private void Unlock(string titlePart)
    {
        int index = IndexOf(titlePart);
        if (index >= 0)
        {
            _items[index] = _items[index].Unlocked();
        }
        ChangesMade++;
    }

    private int IndexOf(string titlePart)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Title.Contains(titlePart, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private static string TitleOf(int number) => string.Format(CultureInfo.InvariantCulture, "Title {0}", number);

    private static string CategoryOf(int number) => string.Format(CultureInfo.InvariantCulture, "Category {0}", number);
}
