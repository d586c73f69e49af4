namespace OrbitSiege.Engine;

/// <summary>The enabled renderers, cameras and lights of a world, kept up to date by their enable and disable hooks.</summary>
/// <remarks>The backend walks these lists every frame, so adding and removing are constant time and allocate nothing.</remarks>
public sealed class RenderRegistry : IEngineSystem
{
    /// <summary>Most point lights the backend applies at once.</summary>
    public const int MaxPointLights = 4;

    readonly List<MeshRenderer> renderers = new(1024);
    readonly List<Light> lights = new(8);
    readonly List<Camera> cameras = new(4);
    int cameraCounter;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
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

    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[i] = moved;
        moved.registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Light l)
    {
        if (l.registryIndex >= 0) return;
        l.registryIndex = lights.Count;
        lights.Add(l);
    }

    internal void Remove(Light l)
    {
        int i = l.registryIndex;
        if (i < 0) return;
        int last = lights.Count - 1;
        var moved = lights[last];
        lights[i] = moved;
        moved.registryIndex = i;
        lights.RemoveAt(last);
        l.registryIndex = -1;
    }

    internal void Add(Camera c)
    {
        c.enableOrder = ++cameraCounter;
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
