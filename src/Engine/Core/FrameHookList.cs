namespace Tidecall.Engine;

/// <summary>
/// The enabled behaviours that get one every-frame callback, in the order they were enabled. A frame walks the items
/// as they were when its walk began, in place: a behaviour taken out while a walk is on (one disabling another, or
/// itself) leaves the walked array alone and works on a copy, and one added meanwhile goes past the walked items.
/// The array left behind is emptied at the next walk and kept for the next copy, so taking behaviours out frame after
/// frame allocates nothing. Changes are made under the runtime's lock; so is the start of a walk.
/// </summary>
internal sealed class FrameHookList
{
    private Behaviour[] _items = [];
    private int _count;
    // The array is the one a walk is reading: it is not changed in place until the walk ends.
    private bool _walked;
    // The array a walk was reading when a change made a copy, and an emptied one the next copy goes into.
    private Behaviour[]? _left;
    private Behaviour[]? _spare;

    public int Count => _count;

    /// <summary>An array a finished walk read is still to be emptied (by the next walk).</summary>
    public bool HoldsLeftItems => _left != null;

    public void Add(Behaviour behaviour)
    {
        if (_count == _items.Length)
        {
            // A new array: one being walked is left as it is.
            Array.Resize(ref _items, Math.Max(16, _count * 2));
            _walked = false;
        }
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        int index = Array.IndexOf(_items, behaviour, 0, _count);
        if (index < 0)
        {
            return;
        }
        if (_walked)
        {
            var copy = _spare is { } spare && spare.Length == _items.Length ? spare : new Behaviour[_items.Length];
            Array.Copy(_items, copy, _count);
            _spare = null;
            _left = _items;
            _items = copy;
            _walked = false;
        }
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
    }

    /// <summary>The items as they are now; they stay as they are until <see cref="EndWalk"/>.</summary>
    public ArraySegment<Behaviour> BeginWalk()
    {
        if (_left is { } left)
        {
            // The walk that read it is over.
            Array.Clear(left);
            _spare = left;
            _left = null;
        }
        _walked = true;
        return new ArraySegment<Behaviour>(_items, 0, _count);
    }

    /// <summary>The walk's reads are over before a change made after this can be seen (changes may come from another thread).</summary>
    public void EndWalk() => Volatile.Write(ref _walked, false);
}
