using System.Numerics;

namespace OrbitSiege.Engine.Core;

/// <summary>A stored scene-object template: a named recipe that builds a fresh object when instantiated.</summary>
/// <remarks>The recipe runs on an inactive object; the object is activated afterwards, so creation hooks see
/// every designer-set field the recipe wrote.</remarks>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    readonly Action<SceneObject> build = build;

    /// <summary>Builds a new object from this template under <paramref name="parent"/> and activates it.</summary>
    public SceneObject Instantiate(Transform parent, bool active = true) =>
        Instantiate(parent.SceneObject.World, Vector3.Zero, Quaternion.Identity, parent, active, worldPose: false);

    /// <summary>Builds a new object from this template in <paramref name="world"/>, optionally under a parent, and activates it.</summary>
    public SceneObject Instantiate(GameWorld world, Transform? parent = null, bool active = true) =>
        Instantiate(world, Vector3.Zero, Quaternion.Identity, parent, active, worldPose: false);

    /// <summary>Builds a new object at a world pose.</summary>
    public SceneObject Instantiate(GameWorld world, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true) =>
        Instantiate(world, position, rotation, parent, active, worldPose: true);

    SceneObject Instantiate(GameWorld world, Vector3 position, Quaternion rotation, Transform? parent, bool active, bool worldPose)
    {
        var obj = new SceneObject(world, Name, parent, active: false);
        if (worldPose) obj.Transform.SetPositionAndRotation(position, rotation);
        build(obj);
        if (active) obj.SetActive(true);
        return obj;
    }

    public override string ToString() => Name;
}
