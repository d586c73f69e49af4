using OrbitSiege.Engine;

namespace OrbitSiege.Game;

static class FactoryHelp
{
    /// <summary>Instantiates <paramref name="template"/> as a new top-level object and returns its <typeparamref name="T"/>.</summary>
    public static T Create<T>(Template? template, string field) where T : class
    {
        if (template == null) throw new InvalidOperationException($"factory of {typeof(T).Name} has no {field}");
        var obj = template.Instantiate();
        var member = obj.GetComponent<T>();
        if (member != null) return member;
        SceneObject.Destroy(obj);
        throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name}");
    }
}
