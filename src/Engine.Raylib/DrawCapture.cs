using System.Numerics;
using Raylib_cs;

namespace OrbitSiege.Engine.Raylib;

/// <summary>The meshes one drawn frame sent to raylib, in order, with the camera it was drawn through.</summary>
/// <remarks>A diagnostic for measuring what the engine adds to drawing: <see cref="RaylibHost.DrawBare"/> replays it.</remarks>
public sealed class DrawCapture
{
    internal readonly struct Draw(int mesh, Matrix4x4 matrix, Color color, float unlit, bool blended)
    {
        public readonly int Mesh = mesh;
        public readonly Matrix4x4 Matrix = matrix;
        public readonly Color Color = color;
        public readonly float Unlit = unlit;
        public readonly bool Blended = blended;
    }

    internal readonly List<Draw> Draws = new();
    internal Matrix4x4 View, Projection;

    /// <summary>Meshes in the frame.</summary>
    public int Count => Draws.Count;

    internal void Add(int mesh, Matrix4x4 matrix, Color color, float unlit, bool blended) =>
        Draws.Add(new Draw(mesh, matrix, color, unlit, blended));
}
