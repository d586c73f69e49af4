namespace OrbitSiege.Game.Pools;

/// <summary>Makes new members of type <typeparamref name="T"/>.</summary>
public interface IFactory<T>
{
    T Create();
}

/// <summary>Keeps idle members and hands them out on request.</summary>
public interface IPool<T>
{
    void Prewarm(int num);
    T Request();
    void Return(T member);
}

/// <summary>Base of the factory data assets: a shared object that makes a new member from its template.</summary>
public abstract class FactorySO<T> : IFactory<T>
{
    public abstract T Create();
}
