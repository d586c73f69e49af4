using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Pools;

/// <summary>A pool of components on scene objects: idle members lie inactive under a root object named after the pool.</summary>
/// <remarks>The root belongs to the scene it was made in and dies with it; the next use in a new scene makes a fresh one.</remarks>
public abstract class ComponentPoolSO<T> : PoolSO<T> where T : Component
{
    protected ComponentPoolSO(GameWorld world, string name) : base(name) { World = world; }

    /// <summary>The world the members and their root live in.</summary>
    public GameWorld World { get; }

    Transform? _poolRoot;
    Transform? _parent;

    Transform PoolRoot
    {
        get
        {
            if (_poolRoot == null || !_poolRoot.SceneObject.IsAlive)
            {
                var parent = _parent != null && _parent.SceneObject.IsAlive ? _parent : null;
                _poolRoot = new SceneObject(World, name, parent).Transform;
            }
            return _poolRoot;
        }
    }

    /// <summary>The root idle members lie under (made now if needed); for tests and diagnostics.</summary>
    public Transform Root => PoolRoot;

    protected override T Create()
    {
        var member = Factory is TemplateFactorySO<T> templates ? templates.Create(World) : base.Create();
        member.Transform.SetParent(PoolRoot, false);
        member.SceneObject.SetActive(false);
        return member;
    }

    public override T Request()
    {
        var member = base.Request();
        member.SceneObject.SetActive(true);
        return member;
    }

    public override void Return(T member)
    {
        base.Return(member);
        member.Transform.SetParent(PoolRoot, true);
        member.SceneObject.SetActive(false);
    }

    /// <summary>Makes <paramref name="t"/> the parent of the pool root.</summary>
    public void SetParent(Transform t)
    {
        _parent = t;
        PoolRoot.SetParent(t, true);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (_poolRoot != null && _poolRoot.SceneObject.IsAlive) SceneObject.Destroy(_poolRoot.SceneObject);
        _poolRoot = null;
    }
}
