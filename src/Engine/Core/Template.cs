using System.Numerics;

namespace OrbitSiege.Engine.Core;

/// <summary>A stored scene-object template: a named recipe that builds a fresh object when instantiated.</summary>
/// <remarks>The recipe runs on an inactive object; the object is activated afterwards, so creation hooks see
/// every designer-set field the recipe wrote.</remarks>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    readonly Action<SceneObject> build = build;

    /// <summary>Builds a new object from this template, optionally under a parent, and activates it.</summary>
    public SceneObject Instantiate(Transform? parent = null, bool active = true) =>
        Instantiate(Vector3.Zero, Quaternion.Identity, parent, active, worldPose: false);

    /// <summary>Builds a new object at a world pose.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) =>
        Instantiate(position, rotation, parent, active, worldPose: true);

    SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool active, bool worldPose)
    {
        var obj = new SceneObject(Name, parent, active: false);
        if (worldPose) obj.Transform.SetPositionAndRotation(position, rotation);
        build(obj);
        if (active) obj.SetActive(true);
        return obj;
    }

    public override string ToString() => Name;
}
