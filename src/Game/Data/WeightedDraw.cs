using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Data;

/// <summary>The one weighted draw of the game (enemy kinds, enemy tags, cards).</summary>
/// <remarks>
/// total = the sum of the whole-number weights; r = a uniform float in [0, total], both ends included;
/// walk the entries in order; the first entry at which r is strictly below the running sum wins.
/// So r exactly at an entry's running sum goes to the next entry, r = total picks nothing, and an entry
/// of weight 0 (or below, which counts as 0) never wins. Draws are with replacement.
/// </remarks>
public static class WeightedDraw
{
    /// <summary>The sum of the weights; negative weights count as 0.</summary>
    public static long Total(ReadOnlySpan<int> weights)
    {
        long total = 0;
        foreach (int w in weights) if (w > 0) total += w;
        return total;
    }

    /// <summary>The index that <paramref name="r"/> selects, or -1 for no winner.</summary>
    public static int PickIndex(ReadOnlySpan<int> weights, float r)
    {
        long running = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0) continue;
            running += weights[i];
            if (r < running) return i;
        }
        return -1;
    }

    /// <summary>One draw: r uniform in [0, total]; the selected index, or -1 for no winner.</summary>
    public static int DrawIndex(ReadOnlySpan<int> weights, SeededRandom random)
    {
        float r = random.Range(0f, (float)Total(weights));
        return PickIndex(weights, r);
    }
}

/// <summary>An ordered weight table keyed by item; entries keep their insertion order, each item once.</summary>
/// <remarks>Draws follow <see cref="WeightedDraw"/>. Main thread only; not for use per frame.</remarks>
public sealed class WeightTable<T> where T : class
{
    readonly List<T> items = new();
    readonly List<int> weights = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int i] => items[i];
    public int WeightAt(int i) => weights[i];
    public IReadOnlyList<T> Items => items;
    public long Total => WeightedDraw.Total(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(weights));

    public bool Contains(T item) => index.ContainsKey(item);

    /// <summary>Appends an entry.</summary>
    /// <exception cref="ArgumentException">The item is already in the table (a data error).</exception>
    public void Add(T item, int weight)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!index.TryAdd(item, items.Count))
            throw new ArgumentException($"'{item}' is already in the weight table", nameof(item));
        items.Add(item);
        weights.Add(weight);
    }

    /// <summary>Removes an entry, keeping the order of the others.</summary>
    public bool Remove(T item)
    {
        if (!index.Remove(item, out int at)) return false;
        items.RemoveAt(at);
        weights.RemoveAt(at);
        for (int i = at; i < items.Count; i++) index[items[i]] = i;
        return true;
    }

    public void Clear()
    {
        items.Clear();
        weights.Clear();
        index.Clear();
    }

    /// <summary>The item <paramref name="r"/> selects, or null for no winner.</summary>
    public T? Pick(float r)
    {
        int i = WeightedDraw.PickIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(weights), r);
        return i < 0 ? null : items[i];
    }

    /// <summary>One draw, or null for no winner (empty table, all weights 0, or r = total).</summary>
    public T? Draw(SeededRandom random)
    {
        int i = WeightedDraw.DrawIndex(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(weights), random);
        return i < 0 ? null : items[i];
    }

    /// <summary>Makes <paramref name="count"/> independent draws and appends every winner to <paramref name="results"/>.</summary>
    /// <returns>How many draws had a winner.</returns>
    public int Draw(SeededRandom random, int count, List<T> results)
    {
        int added = 0;
        for (int n = 0; n < count; n++)
        {
            var picked = Draw(random);
            if (picked == null) continue;
            results.Add(picked);
            added++;
        }
        return added;
    }
}
