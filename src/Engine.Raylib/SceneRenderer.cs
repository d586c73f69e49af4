using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.Raylib;

/// <summary>Draws the world's mesh renderers through its main camera with the lit shader.</summary>
/// <remarks>
/// Per frame: gather enabled, visible renderers; drop those outside the view or hidden behind the occluder sphere
/// (the planet); draw opaque ones grouped by mesh, then blended ones from far to near. Allocates nothing once the
/// arrays have grown to the scene's size.
/// </remarks>
sealed unsafe class SceneRenderer : IDisposable
{
    struct Item
    {
        public Matrix4x4 Matrix;   // raylib layout (transposed)
        public Vector3 Center;
        public float Radius;
        public Color Color;
        public int Key;            // mesh key * 2 + unlit
        public bool Blended;
    }

    readonly MeshLibrary meshes;
    readonly Shader shader;
    Material material;
    readonly int locLightDir, locLightColor, locAmbient, locUnlit, locPointCount, locPointPosition, locPointColor, locPointRange;
    Item[] items = new Item[256];
    int[] order = new int[256];
    float[] blendDepth = new float[64];
    int[] blendOrder = new int[64];
    readonly int[] bucketStart = new int[MeshLibrary.Count * 2 + 1];
    readonly Vector3[] pointPosition = new Vector3[RenderRegistry.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[RenderRegistry.MaxPointLights];
    readonly float[] pointRange = new float[RenderRegistry.MaxPointLights];
    readonly float[] pointDistance = new float[RenderRegistry.MaxPointLights];
    readonly Vector4[] planes = new Vector4[6];
    static readonly RenderSettings defaults = new();
    const int CullFront = 0, CullBack = 1;

    /// <summary>When set, every mesh the next frames draw is appended to it (a diagnostic: see <see cref="DrawBare"/>).</summary>
    internal DrawCapture? Capture { get; set; }

    /// <summary>Drawn inside the 3D pass, after the meshes.</summary>
    public ParticleRenderer? Particles { get; set; }

    public SceneRenderer()
    {
        meshes = new MeshLibrary();
        shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile");
        material = RL.LoadMaterialDefault();
        material.Shader = shader;
        locLightDir = RL.GetShaderLocation(shader, "lightDir");
        locLightColor = RL.GetShaderLocation(shader, "lightColor");
        locAmbient = RL.GetShaderLocation(shader, "ambient");
        locUnlit = RL.GetShaderLocation(shader, "unlit");
        locPointCount = RL.GetShaderLocation(shader, "pointCount");
        locPointPosition = RL.GetShaderLocation(shader, "pointPosition");
        locPointColor = RL.GetShaderLocation(shader, "pointColor");
        locPointRange = RL.GetShaderLocation(shader, "pointRange");
    }

    /// <summary>Objects drawn in the last frame.</summary>
    public int ObjectsDrawn { get; private set; }
    /// <summary>Objects skipped in the last frame because they were out of view or behind the occluder.</summary>
    public int ObjectsCulled { get; private set; }
    /// <summary>Triangles sent in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>The matrices the last frame was drawn with (System.Numerics layout), for particles and screen conversions.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;
    public Camera? LastCamera { get; private set; }
    public bool Culling { get; set; } = true;

    /// <summary>Clears the screen and draws the 3D scene; returns false when the world has no camera.</summary>
    public bool Draw(GameWorld world, int width, int height)
    {
        var registry = world.TryGetSystem<RenderRegistry>();
        var settings = world.TryGetSystem<RenderSettings>() ?? defaults;
        var camera = registry?.MainCamera;
        LastCamera = camera;
        RL.ClearBackground(Convert.ToColor(camera?.ClearColor ?? settings.BackgroundColor));
        ObjectsDrawn = ObjectsCulled = TrianglesDrawn = 0;
        if (camera == null || registry == null) return false;

        var ct = camera.Transform;
        Vector3 eye = ct.Position, forward = ct.Forward, up = ct.Up;
        float aspect = width / (float)Math.Max(height, 1);
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix(aspect);
        ExtractPlanes(View * Projection);

        Gather(registry.Renderers, out int count, out Vector3 occluderCenter, out float occluderRadius, out int occluderIndex);
        SetLights(registry.Lights, settings, eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
        // the view mirrors (see Camera.ViewMatrix), so outward faces reach the screen clockwise
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);

        // visible opaque items are counted per bucket, then placed with a counting sort: no comparisons, no allocation
        Array.Clear(bucketStart);
        int blended = 0;
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (Culling && !Visible(in it, i == occluderIndex, eye, occluderCenter, occluderRadius)) { it.Key = -1; ObjectsCulled++; continue; }
            if (it.Blended)
            {
                if (blended == blendOrder.Length) { Array.Resize(ref blendOrder, blended * 2); Array.Resize(ref blendDepth, blended * 2); }
                blendOrder[blended] = i;
                blendDepth[blended] = -Vector3.DistanceSquared(it.Center, eye); // far first
                blended++;
            }
            else bucketStart[it.Key + 1]++;
        }
        for (int b = 1; b < bucketStart.Length; b++) bucketStart[b] += bucketStart[b - 1];
        int opaque = bucketStart[^1];
        if (order.Length < opaque) order = new int[Math.Max(opaque, order.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            ref var it = ref items[i];
            if (it.Key >= 0 && !it.Blended) order[bucketStart[it.Key]++] = i;
        }

        float unlit = -1;
        for (int n = 0; n < opaque; n++) DrawItem(order[n], ref unlit);
        if (blended > 0)
        {
            Array.Sort(blendDepth, blendOrder, 0, blended);
            Rlgl.DisableDepthMask();
            for (int n = 0; n < blended; n++) DrawItem(blendOrder[n], ref unlit);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Particles?.Draw(world, eye, forward, ct.Right, up);
        RL.EndMode3D();
        return true;
    }

    void DrawItem(int index, ref float unlit)
    {
        ref var it = ref items[index];
        float u = it.Key & 1;
        if (u != unlit) { unlit = u; RL.SetShaderValue(shader, locUnlit, u, ShaderUniformDataType.Float); }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
        int mesh = it.Key >> 1;
        Capture?.Add(mesh, it.Matrix, it.Color, u, it.Blended);
        RL.DrawMesh(meshes[mesh], material, it.Matrix);
        ObjectsDrawn++;
        TrianglesDrawn += meshes.Triangles(mesh);
    }

    void Gather(IReadOnlyList<MeshRenderer> renderers, out int count, out Vector3 occluderCenter, out float occluderRadius, out int occluderIndex)
    {
        count = 0;
        occluderCenter = default;
        occluderRadius = 0;
        occluderIndex = -1;
        if (items.Length < renderers.Count) items = new Item[Math.Max(renderers.Count, items.Length * 2)];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            var color = r.Color;
            if (color.W <= 0.002f) continue;
            var m = r.Transform.WorldMatrix;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            float maxScale = MathF.Max(sx, MathF.Max(sy, sz));
            if (maxScale <= 1e-6f) continue;
            ref var it = ref items[count];
            it.Matrix = Matrix4x4.Transpose(m);
            it.Center = m.Translation;
            it.Radius = MeshRenderer.BoundingRadius(r.Shape) * maxScale;
            it.Color = Convert.ToColor(color);
            it.Blended = color.W < 0.998f;
            it.Key = MeshLibrary.Key(r.Shape, r.Detail) * 2 + (r.Unlit ? 1 : 0);
            if (r.Occluder && r.Shape == MeshShape.Sphere)
            {
                // the sphere inscribed in a stretched one still hides what is behind it
                float inner = 0.5f * MathF.Min(sx, MathF.Min(sy, sz));
                if (inner > occluderRadius) { occluderRadius = inner; occluderCenter = it.Center; occluderIndex = count; }
            }
            count++;
        }
    }

    bool Visible(in Item it, bool isOccluder, Vector3 eye, Vector3 occluderCenter, float occluderRadius)
    {
        for (int p = 0; p < 6; p++)
        {
            var pl = planes[p];
            if (pl.X * it.Center.X + pl.Y * it.Center.Y + pl.Z * it.Center.Z + pl.W < -it.Radius) return false;
        }
        return isOccluder || occluderRadius <= 0 || !Occluded(it.Center, it.Radius, eye, occluderCenter, occluderRadius);
    }

    /// <summary>True when a sphere lies wholly in the shadow an occluding sphere casts from the eye.</summary>
    /// <remarks>
    /// Inside the cone from the eye tangent to the occluder and beyond the plane of the tangent circle, every point is
    /// behind the occluder's near surface; the object's sphere must fit in that region, angle and depth both.
    /// </remarks>
    internal static bool Occluded(Vector3 center, float radius, Vector3 eye, Vector3 occluderCenter, float occluderRadius)
    {
        var toOccluder = occluderCenter - eye;
        float d2 = toOccluder.LengthSquared();
        float r2 = occluderRadius * occluderRadius;
        if (d2 <= r2) return false;
        float d = MathF.Sqrt(d2);
        var axis = toOccluder / d;
        var toObject = center - eye;
        float along = Vector3.Dot(toObject, axis);
        if (along - radius < d - r2 / d) return false;   // reaches in front of the horizon plane
        float dist = toObject.Length();
        if (dist <= radius) return false;
        float coneHalf = MathF.Asin(occluderRadius / d);
        float angle = MathF.Acos(Math.Clamp(along / dist, -1f, 1f));
        return angle + MathF.Asin(radius / dist) <= coneHalf;
    }

    void ExtractPlanes(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c3;      planes[5] = c4 - c3;  // System.Numerics depth runs 0..1
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 0 ? p / len : p;
        }
    }

    void SetLights(IReadOnlyList<Light> lights, RenderSettings settings, Vector3 eye)
    {
        Light? sun = null;
        int points = 0;
        for (int i = 0; i < lights.Count; i++) // by index: foreach over the interface would box an enumerator every frame
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional)
            {
                if (sun == null || l.Intensity > sun.Intensity) sun = l;
                continue;
            }
            // the nearest few point lights to the eye; the effects they light are the ones on screen
            var pos = l.Transform.Position;
            float dist = Vector3.DistanceSquared(pos, eye);
            int slot = points < pointPosition.Length ? points++ : -1;
            if (slot < 0)
            {
                float worst = dist;
                for (int k = 0; k < points; k++)
                    if (pointDistance[k] > worst) { worst = pointDistance[k]; slot = k; }
                if (slot < 0) continue;
            }
            pointDistance[slot] = dist;
            pointPosition[slot] = pos;
            pointColor[slot] = l.Color * l.Intensity;
            pointRange[slot] = MathF.Max(l.Range, 1e-3f);
        }
        var dir = sun != null ? MathUtil.NormalizeSafe(sun.Transform.Forward) : -Vector3.UnitY;
        var color = sun != null ? sun.Color * sun.Intensity : Vector3.Zero;
        RL.SetShaderValue(shader, locLightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locLightColor, color, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locAmbient, settings.AmbientColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, locPointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            RL.SetShaderValueV(shader, locPointPosition, pointPosition, ShaderUniformDataType.Vec3, points);
            RL.SetShaderValueV(shader, locPointColor, pointColor, ShaderUniformDataType.Vec3, points);
            RL.SetShaderValueV(shader, locPointRange, pointRange, ShaderUniformDataType.Float, points);
        }
    }

    /// <summary>Draws a captured frame's meshes in a bare raylib frame: the same meshes, matrices, colours and shader,
    /// in the order drawn, with none of the engine's gathering, culling or sorting. Returns the milliseconds it took.</summary>
    internal double DrawBare(DrawCapture frame, System.Diagnostics.Stopwatch watch)
    {
        watch.Restart();
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        bool depthMask = true;
        float unlit = -1;
        foreach (var d in frame.Draws)
        {
            if (d.Blended == depthMask) { depthMask = !d.Blended; if (d.Blended) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask(); }
            if (d.Unlit != unlit) { unlit = d.Unlit; RL.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Float); }
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            RL.DrawMesh(meshes[d.Mesh], material, d.Matrix);
        }
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        RL.EndMode3D();
        RL.EndDrawing();
        return watch.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        meshes.Dispose();
        RL.UnloadMaterial(material); // also unloads our shader; the default texture stays
    }
}
