namespace OrbitSiege.Engine.Core;

/// <summary>An item that remembers its index in the one <see cref="SlotList{T}"/> holding it (-1 when in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove: a removed item's slot is filled by the last item.</summary>
/// <remarks>For registries walked every frame (renderers, lights, particle systems) that must not search or allocate.</remarks>
internal sealed class SlotList<T>(int capacity) where T : class, ISlotted
{
    readonly List<T> items = new(capacity);

    public IReadOnlyList<T> Items => items;
    public int Count => items.Count;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[i] = moved;
        moved.Slot = i;
        items.RemoveAt(last);
        item.Slot = -1;
    }
}
