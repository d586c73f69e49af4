using System.Numerics;

namespace OrbitSiege.Game.Content;

/// <summary>Scattering things over a planet the same way on every run: a seed from a name, and uniform directions.</summary>
public static class Scatter
{
    /// <summary>A uniformly random unit vector (drawn inside the unit ball and pushed out to its surface).</summary>
    public static Vector3 Direction(Random random)
    {
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            float l = p.LengthSquared();
            if (l > 1e-4f && l <= 1f) return p / MathF.Sqrt(l);
        }
    }

    /// <summary>A hash of a string that is the same on every run (string.GetHashCode is not), for seeding by name.</summary>
    public static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in s) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }
}
