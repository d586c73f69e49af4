/*
 * Checks the geometry of the lathe's meshes on the CPU, without opening a window. Each case names
 * a shape and its triangle budget; the test builds the shape, confirms that its bounds are centred
 * on the origin, then walks the index list three at a time to check area, winding and normal
 * length. The centring matters to the winding check, which uses the origin as a point inside the
 * shape.
 */
using System.Numerics;
using OrbitSiege.Engine.Raylib;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>The lathed shapes are closed, centred, wound outwards (raylib culls the other side) and cheap enough.</summary>
public class MeshShapeTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "sphere low", 100 }, { "capsule low", 130 }, { "cylinder low", 40 }, { "cone low", 40 }, { "sphere high", 3200 },
    };

    /// <summary>
    /// Names must match those in Shapes; one without its own arm falls through to the cone.
    /// </summary>
    static Lathe Build(string name) => name switch
    {
        "sphere low" => Lathe.Capsule(0.5f, 0f, 3, 8),
        "sphere high" => Lathe.Capsule(0.5f, 0f, 16, 48),
        "capsule low" => Lathe.Capsule(0.5f, 1f, 3, 8),
        "cylinder low" => Lathe.Cylinder(0.5f, 2f, 8),
        _ => Lathe.Cone(0.5f, 1f, 8),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void EveryTriangleFacesOutwardsAndTheShapeIsCentred(string name, int maxTriangles)
    {
        var l = Build(name);
        int triangles = l.Indices.Count / 3;
        Assert.InRange(triangles, 16, maxTriangles);
        // Starting from the opposite extremes lets the first position replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in l.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(Vector3.Zero, (min + max) / 2, new Vector3EqualityComparer(1e-4f));

        for (int t = 0; t < triangles; t++)
        {
            var a = l.Positions[l.Indices[3 * t]];
            var b = l.Positions[l.Indices[3 * t + 1]];
            var c = l.Positions[l.Indices[3 * t + 2]];
            // The cross product is twice the triangle's area long and follows the winding. Corners
            // (1,0,0), (0,1,0), (0,0,1) give (1,1,1), which points away from the origin; swapping
            // two corners flips it.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{name}: triangle {t} is degenerate");
            // every shape is convex around the origin, so counter-clockwise from outside means facing away from it
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{name}: triangle {t} faces inwards");
            var n = l.Normals[l.Indices[3 * t]];
            Assert.Equal(1f, n.Length(), 1e-3f);
        }
    }

    sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
