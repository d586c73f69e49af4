using System.Numerics;
using Raylib_cs;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Draws the live particles of every enabled particle system as soft camera-facing quads.</summary>
/// <remarks>
/// Runs inside the 3D pass after the meshes: depth-tested so the planet hides what is behind it, but writing no
/// depth so overlapping particles blend instead of cutting holes in each other.
/// </remarks>
sealed class ParticleRenderer
{
    readonly TextureStore textures;

    public ParticleRenderer(TextureStore textures) { this.textures = textures; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    public void Draw(GameWorld world, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        ParticlesDrawn = 0;
        var registry = world.TryGetSystem<ParticleRegistry>();
        if (registry == null || registry.Systems.Count == 0) return;
        var texture = textures.Get(TextureStore.Soft);
        if (texture == null) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(texture.Value.Id);
        Rlgl.Begin(DrawMode.Quads);
        var systems = registry.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0 || p.Color.W <= 0.002f) continue;
                if (Vector3.Dot(p.Position - eye, forward) < -p.Size) continue;
                var c = Convert.ToColor(p.Color);
                float h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r + u, 0, 0);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                ParticlesDrawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
