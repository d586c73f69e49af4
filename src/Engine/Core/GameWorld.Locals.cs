namespace OrbitSiege.Engine.Core;

public sealed partial class GameWorld
{
    readonly Dictionary<Type, object> locals = new();

    /// <summary>This world's one instance of <typeparamref name="T"/>, created on first use.</summary>
    /// <remarks>The home of state that the game reaches through static names (manager slots, event hubs) but
    /// that must belong to one world: static accessors resolve it through <see cref="Current"/>, so two worlds on
    /// two threads never see each other's state. Main thread only.</remarks>
    public T Local<T>() where T : class, new()
    {
        if (locals.TryGetValue(typeof(T), out var found)) return (T)found;
        var created = new T();
        locals[typeof(T)] = created;
        return created;
    }

    /// <summary>This world's instance of <typeparamref name="T"/> if one was made, else null; never creates.</summary>
    public T? TryGetLocal<T>() where T : class =>
        locals.TryGetValue(typeof(T), out var found) ? (T)found : null;
}
