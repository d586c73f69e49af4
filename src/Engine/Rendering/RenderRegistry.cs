using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Rendering;

/// <summary>The enabled renderers, cameras and lights of a world, kept up to date by their enable and disable hooks.</summary>
/// <remarks>The backend walks these lists every frame, so adding and removing are constant time and allocate nothing.</remarks>
public sealed class RenderRegistry : IEngineSystem
{
    public int Order => SystemOrder.Rendering;
    /// <summary>Most point lights the backend applies at once.</summary>
    public const int MaxPointLights = 4;

    readonly SlotList<MeshRenderer> renderers = new(1024);
    readonly SlotList<Light> lights = new(8);
    readonly List<Camera> cameras = new(4);
    int cameraCounter;

    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled camera with the highest depth, the latest enabled on a tie; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.enableOrder > best.enableOrder)) best = c;
            return best;
        }
    }

    internal void Add(MeshRenderer r) => renderers.Add(r);

    internal void Remove(MeshRenderer r) => renderers.Remove(r);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(Camera c)
    {
        c.enableOrder = ++cameraCounter;
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
