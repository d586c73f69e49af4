using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Game.Frame;

namespace OrbitSiege.Game.Content;

/// <summary>The level's store of attack markers (rings, strips, shells): lent to an enemy while its attack shows.</summary>
/// <remarks>
/// Made ahead when the level is built, so an enemy's start-up carries no markers of its own and a shown attack
/// allocates nothing; a battle that shows more at once than were made ahead grows the store.
/// </remarks>
public sealed class TelegraphMarkers : ManagerSingleton<TelegraphMarkers>
{
    public const int RingsAhead = 24, ShellsAhead = 12, LanesAhead = 12 * TelegraphView.LaneSegments;

    readonly Stack<MeshRenderer> rings = new(), shells = new(), lanes = new();

    /// <summary>The store in a level scene of <paramref name="world"/>, with its markers made ahead.</summary>
    public static TelegraphMarkers Create(GameWorld world)
    {
        var obj = new SceneObject(world, "TelegraphMarkers", active: false);
        var store = obj.AddComponent<TelegraphMarkers>();
        for (int i = 0; i < RingsAhead; i++) store.rings.Push(store.Make("Ring", MeshShape.Cylinder));
        for (int i = 0; i < ShellsAhead; i++) store.shells.Push(store.Make("Shell", MeshShape.Sphere));
        for (int i = 0; i < LanesAhead; i++) store.lanes.Push(store.Make("Lane", MeshShape.Box));
        obj.SetActive(true);
        return store;
    }

    MeshRenderer Make(string name, MeshShape shape)
    {
        var o = new SceneObject(name, Transform);
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Unlit = true;
        m.Color = Palette.Telegraph;
        m.Visible = false;
        return m;
    }

    public MeshRenderer Ring() => rings.Count > 0 ? rings.Pop() : Make("Ring", MeshShape.Cylinder);
    public MeshRenderer Lane() => lanes.Count > 0 ? lanes.Pop() : Make("Lane", MeshShape.Box);

    public MeshRenderer Shell(Vector4 colour)
    {
        var s = shells.Count > 0 ? shells.Pop() : Make("Shell", MeshShape.Sphere);
        s.Transform.LocalScale = new Vector3(0.45f);
        s.Color = colour;
        return s;
    }

    /// <summary>Takes back every marker of <paramref name="lent"/> (hidden) and empties the list.</summary>
    public void Return(List<MeshRenderer> lent, MarkerKind kind)
    {
        var to = kind switch { MarkerKind.Ring => rings, MarkerKind.Shell => shells, _ => lanes };
        for (int i = 0; i < lent.Count; i++)
        {
            var m = lent[i];
            if (!Alive(m)) continue;
            m.Visible = false;
            to.Push(m);
        }
        lent.Clear();
    }
}

public enum MarkerKind { Ring, Shell, Lane }
