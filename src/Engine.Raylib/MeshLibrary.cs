using System.Numerics;
using Raylib_cs;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.Raylib;

/// <summary>The GPU meshes of the built-in shapes, one per shape and detail level, built once on the window thread.</summary>
/// <remarks>Round shapes are lathed from a profile so every one is centred and wound the same way, capsules included.</remarks>
sealed class MeshLibrary : IDisposable
{
    public const int ShapeCount = 6, DetailCount = 3, Count = ShapeCount * DetailCount;

    readonly Mesh[] meshes = new Mesh[Count];

    public MeshLibrary()
    {
        for (int s = 0; s < ShapeCount; s++)
            for (int d = 0; d < DetailCount; d++)
                meshes[Key((MeshShape)s, (MeshDetail)d)] = Build((MeshShape)s, (MeshDetail)d);
    }

    public static int Key(MeshShape shape, MeshDetail detail) =>
        (int)shape * DetailCount + Math.Clamp((int)detail, 0, DetailCount - 1);

    public Mesh this[int key] => meshes[key];

    public int Triangles(int key) => meshes[key].TriangleCount;

    static Mesh Build(MeshShape shape, MeshDetail detail)
    {
        int level = (int)detail;
        switch (shape)
        {
            case MeshShape.Box: return Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
            case MeshShape.Plane: return Raylib_cs.Raylib.GenMeshPlane(1, 1, 1, 1);
            case MeshShape.Sphere:
            {
                int bands = level switch { 0 => 6, 1 => 10, _ => 32 };
                int slices = level switch { 0 => 8, 1 => 16, _ => 48 };
                return Upload(Lathe.Capsule(0.5f, 0f, bands / 2, slices));
            }
            case MeshShape.Capsule:
            {
                int cap = level switch { 0 => 3, 1 => 5, _ => 10 };
                int slices = level switch { 0 => 8, 1 => 14, _ => 24 };
                return Upload(Lathe.Capsule(0.5f, 1f, cap, slices));
            }
            case MeshShape.Cylinder:
                return Upload(Lathe.Cylinder(0.5f, 2f, level switch { 0 => 8, 1 => 16, _ => 32 }));
            default:
                return Upload(Lathe.Cone(0.5f, 1f, level switch { 0 => 8, 1 => 16, _ => 32 }));
        }
    }

    static unsafe Mesh Upload(Lathe l)
    {
        var mesh = new Mesh { VertexCount = l.Positions.Count, TriangleCount = l.Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < l.Positions.Count; i++) { v[i] = l.Positions[i]; n[i] = l.Normals[i]; }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < l.Indices.Count; i++) idx[i] = l.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].VaoId != 0) Raylib_cs.Raylib.UnloadMesh(meshes[i]);
        Array.Clear(meshes);
    }
}

/// <summary>Builds surfaces of revolution around Y from rings of (height, radius, normal), joined in order.</summary>
sealed class Lathe
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ushort> Indices = new();
    readonly int slices;
    int previousRing = -1;
    float previousRadius;

    Lathe(int slices) { this.slices = Math.Max(3, slices); }

    /// <summary>A capsule of the given radius whose straight middle is <paramref name="middle"/> long; 0 gives a sphere.</summary>
    public static Lathe Capsule(float radius, float middle, int capBands, int slices)
    {
        var l = new Lathe(slices);
        capBands = Math.Max(2, capBands);
        float half = middle / 2;
        for (int i = 0; i <= capBands; i++) // lower cap, from the south pole up to the equator
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capBands;
            l.Ring(MathF.Sin(a) * radius - half, MathF.Cos(a) * radius, MathF.Cos(a), MathF.Sin(a), connect: i > 0);
        }
        for (int i = middle > 0 ? 0 : 1; i <= capBands; i++) // upper cap, equator (again, if there is a middle) to north pole
        {
            float a = MathF.PI / 2 * i / capBands;
            l.Ring(MathF.Sin(a) * radius + half, MathF.Cos(a) * radius, MathF.Cos(a), MathF.Sin(a), connect: true);
        }
        return l;
    }

    public static Lathe Cylinder(float radius, float height, int slices)
    {
        var l = new Lathe(slices);
        float h = height / 2;
        l.Ring(-h, 0, 0, -1, false);
        l.Ring(-h, radius, 0, -1, true);
        l.Ring(-h, radius, 1, 0, false); // hard edge: same place, new normal
        l.Ring(h, radius, 1, 0, true);
        l.Ring(h, radius, 0, 1, false);
        l.Ring(h, 0, 0, 1, true);
        return l;
    }

    public static Lathe Cone(float radius, float height, int slices)
    {
        var l = new Lathe(slices);
        float h = height / 2;
        var side = Vector2.Normalize(new Vector2(height, radius)); // outward normal of the slanted side (radial, up)
        l.Ring(-h, 0, 0, -1, false);
        l.Ring(-h, radius, 0, -1, true);
        l.Ring(-h, radius, side.X, side.Y, false);
        l.Ring(h, 0, side.X, side.Y, true);
        return l;
    }

    /// <summary>Adds a ring; with <paramref name="connect"/> it is joined to the previous ring by a band of triangles.</summary>
    void Ring(float y, float radius, float normalRadial, float normalY, bool connect)
    {
        int start = Positions.Count;
        for (int j = 0; j < slices; j++)
        {
            float a = MathF.Tau * j / slices;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Positions.Add(new Vector3(c * radius, y, s * radius));
            Normals.Add(Vector3.Normalize(new Vector3(c * normalRadial, normalY, s * normalRadial)));
        }
        if (connect && previousRing >= 0)
        {
            for (int j = 0; j < slices; j++)
            {
                int j1 = (j + 1) % slices;
                ushort a0 = (ushort)(previousRing + j), a1 = (ushort)(previousRing + j1);
                ushort b0 = (ushort)(start + j), b1 = (ushort)(start + j1);
                // counter-clockwise seen from outside; the angle grows towards the viewer's left
                if (previousRadius > 0) { Indices.Add(a1); Indices.Add(a0); Indices.Add(b0); }
                if (radius > 0) { Indices.Add(a1); Indices.Add(b0); Indices.Add(b1); }
            }
        }
        previousRing = start;
        previousRadius = radius;
    }
}
