namespace OrbitSiege.Game.Pools;

/// <summary>A pool data asset: a stack of idle members shared by everything that refers to the pool.</summary>
/// <remarks>
/// The asset outlives scenes; its members do not, so each level prewarms afresh, which drops what an earlier
/// scene left on the stack. Between prewarms the pool only grows. Main thread only.
/// </remarks>
public abstract class PoolSO<T> : IPool<T>
{
    protected PoolSO(string name)
    {
        this.name = name;
        OnEnable();
    }

    /// <summary>The asset's name; component pools name their root object after it.</summary>
    public readonly string name;

    /// <summary>The idle members; the top is handed out first.</summary>
    protected internal Stack<T> Available { get; } = new();

    /// <summary>True after a prewarm that left at least one idle member. Informational only.</summary>
    protected internal bool HasBeenPrewarmed { get; set; }

    public abstract IFactory<T>? Factory { get; set; }

    /// <summary>Idle members on the stack.</summary>
    public int AvailableCount => Available.Count;

    protected virtual T Create()
    {
        var factory = Factory ?? throw new InvalidOperationException($"pool '{name}' has no factory");
        return factory.Create();
    }

    /// <summary>Starts again from an empty stack with <paramref name="num"/> fresh idle members.</summary>
    public virtual void Prewarm(int num)
    {
        Available.Clear();
        HasBeenPrewarmed = false;
        for (int i = 0; i < num; i++) Available.Push(Create());
        if (Available.Count > 0) HasBeenPrewarmed = true;
    }

    /// <summary>Takes an idle member, or makes one when the stack is empty.</summary>
    public virtual T Request() => Available.Count > 0 ? Available.Pop() : Create();

    public virtual List<T> Request(int num)
    {
        var members = new List<T>(Math.Max(num, 0));
        for (int i = 0; i < num; i++) members.Add(Request());
        return members;
    }

    /// <summary>Gives a member back. Every user returns each member exactly once per request.</summary>
    public virtual void Return(T member) => Available.Push(member);

    public virtual void Return(IEnumerable<T> members)
    {
        foreach (var m in members) Return(m);
    }

    /// <summary>Run when the asset is loaded.</summary>
    public virtual void OnEnable() => HasBeenPrewarmed = false;

    /// <summary>Run when the asset is unloaded.</summary>
    public virtual void OnDisable()
    {
        Available.Clear();
        HasBeenPrewarmed = false;
    }

    public override string ToString() => name;
}
