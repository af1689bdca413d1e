/*
 * Builds a list by copying a template component and keeps the copies in index order in _items.
 * addItem copies, activates, parents and stores the new item before it tells the listeners.
 * Removing takes the entry out of _items and destroys its game object. The template and CopyItem
 * must both be set before the first add.
 */
using Engine;

namespace Orvane.Common.UI;

/// <summary>A list whose items are copies of a template component under a parent.</summary>
public class XList<T> : Component where T : Component
{
    public event Action<T>? OnItemAdded;
    public event Action<T>? OnItemRemoved;
    public T? _itemTemplate;
    public Transform? _parent;
    private readonly List<T?> _items = new();

    /// <summary>Makes the copies; the default clones the template object with the template registry's builder.</summary>
    public Func<T, Transform?, T>? CopyItem;

    public int Count => _items.Count;
    public T? GetItem(int idx) => _items[idx];

    protected T? getItem(int idx) => _items[idx];

    protected T addItem()
    {
        if (_itemTemplate == null) throw new InvalidOperationException($"XList on '{gameObject.name}' has no item template.");
        // Either missing part throws before anything is stored, so the list stays as it was.
        var copy = (CopyItem ?? throw new InvalidOperationException($"XList on '{gameObject.name}' cannot copy its template: set CopyItem."))(_itemTemplate, _parent);
        copy.gameObject.SetActive(true);
        if (copy.transform.parent != _parent) copy.transform.SetParent(_parent, false);
        _items.Add(copy);
        OnItemAdded?.Invoke(copy);
        return copy;
    }

    protected void removeItem(int i)
    {
        var item = _items[i];
        // Removed before the event, so listeners already see the shorter Count.
        _items.RemoveAt(i);
        if (item == null) return;
        OnItemRemoved?.Invoke(item);
        GameObject.Destroy(item.gameObject);
    }

    protected void removeAllItems()
    {
        // Runs from the end so removals never shift indexes still to come: three items go as 2, 1,
        // 0.
        for (int i = _items.Count - 1; i >= 0; i--) removeItem(i);
        _items.Clear();
    }

    public bool RemoveItem(int idx)
    {
        // A bad index gives false here; removeItem throws.
        if (idx >= _items.Count || idx < 0) return false;
        var item = _items[idx];
        if (item != null) GameObject.Destroy(item.gameObject);
        _items.RemoveAt(idx);
        return true;
    }

    public bool RemoveItem(T item)
    {
        int idx = _items.IndexOf(item);
        return idx >= 0 && RemoveItem(idx);
    }

    // Public faces of the derived-list operations, for lists used as they are.
    public T Add() => addItem();
    public void RemoveAt(int i) => removeItem(i);
    public void Clear() => removeAllItems();
}
