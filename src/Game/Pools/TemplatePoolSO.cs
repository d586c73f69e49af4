using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Pools;

/// <summary>A factory whose members are copies of one template: each copy is a new top-level object, and the member is its <typeparamref name="T"/>.</summary>
public abstract class TemplateFactorySO<T> : FactorySO<T> where T : Component
{
    /// <summary>The template copied for each new member (the concrete factory's designer field).</summary>
    public abstract Template? Template { get; }

    /// <summary>Name of the designer field that holds the template, for the error when it is empty.</summary>
    protected abstract string TemplateField { get; }

    /// <summary>A template's copy needs a world to live in: its pool builds through <see cref="Create(GameWorld)"/>.</summary>
    public sealed override T Create() =>
        throw new InvalidOperationException($"a factory of {typeof(T).Name} builds into a world: create through its pool");

    /// <summary>A new member in <paramref name="world"/>.</summary>
    public T Create(GameWorld world)
    {
        var template = Template ?? throw new InvalidOperationException($"factory of {typeof(T).Name} has no {TemplateField}");
        var obj = template.Instantiate(world);
        var member = obj.GetComponent<T>();
        if (member != null) return member;
        SceneObject.Destroy(obj);
        throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name}");
    }
}

/// <summary>A pool of components made by a template factory of class <typeparamref name="TFactory"/>.</summary>
/// <remarks>Setting <see cref="Factory"/> keeps the factory only if it is a <typeparamref name="TFactory"/> (else none);
/// a new member is handed to <see cref="Adopt"/>, where the concrete pool tells it which pool it belongs to.</remarks>
public abstract class TemplatePoolSO<T, TFactory> : ComponentPoolSO<T> where T : Component where TFactory : TemplateFactorySO<T>
{
    protected TemplatePoolSO(GameWorld world, string name) : base(world, name) { }

    /// <summary>The concrete pool's designer field that holds its factory.</summary>
    protected abstract TFactory? FactoryField { get; set; }

    public sealed override IFactory<T>? Factory
    {
        get => FactoryField;
        set => FactoryField = value as TFactory;
    }

    /// <summary>Tells a new member which pool it belongs to, so it can come back on its own.</summary>
    protected virtual void Adopt(T member) { }

    protected sealed override T Create()
    {
        var member = base.Create();
        Adopt(member);
        return member;
    }
}

/// <summary>The pools a world keeps by asset key, made and registered on first use so they outlive level scenes like data assets.</summary>
public static class WorldPools
{
    /// <summary>The pool registered under <paramref name="key"/> in <paramref name="world"/>, made by <paramref name="make"/> and registered if there is none.</summary>
    public static TPool GetOrRegister<TPool>(GameWorld world, string key, Func<TPool> make) where TPool : class
    {
        var loader = world.System<AssetLoader>();
        if (loader.TryGet<TPool>(key, out var pool)) return pool;
        pool = make();
        loader.Register(key, pool);
        return pool;
    }
}
