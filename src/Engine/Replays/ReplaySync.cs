using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Physics;

namespace OrbitSiege.Engine.Replays;

/// <summary>A hash of where the world stands, taken at the end of a frame, so a replay can tell when it left the recorded path.</summary>
internal sealed class ReplaySync
{
    /// <summary>Frames between two hashes (about half a second at 60 frames per second).</summary>
    public const int Every = 30;

    readonly List<Rigidbody> bodies = new(256);

    public static bool Due(long frame) => frame % Every == 0;

    /// <summary>Game time, time scale and the pose of every active rigid body in every loaded scene.</summary>
    public ulong Hash(GameWorld world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) => h = (h ^ v) * 1099511628211UL;
        void MixF(float v) => Mix(BitConverter.SingleToUInt32Bits(v));
        Mix(BitConverter.DoubleToUInt64Bits(world.Clock.Time));
        MixF(world.Clock.TimeScale);
        Add(world.PersistentScene);
        foreach (var scene in world.Scenes) Add(scene);
        Mix((ulong)bodies.Count);
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var r = rb.Transform.Rotation;
            MixF(p.X); MixF(p.Y); MixF(p.Z); MixF(r.X); MixF(r.Y); MixF(r.Z); MixF(r.W);
        }
        bodies.Clear();
        return h;
    }

    void Add(Scene scene)
    {
        if (!scene.IsLoaded) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Add(roots[i].Transform);
    }

    // by index: walking the children with foreach would box an enumerator per object
    void Add(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Rigidbody>() is { } rb) bodies.Add(rb);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i]);
    }
}
