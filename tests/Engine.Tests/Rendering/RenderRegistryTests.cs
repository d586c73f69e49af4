/*
 * Watches the RenderRegistry's renderers and the choice of Camera.Main while objects are switched,
 * destroyed and unloaded. Changes are read back straight away, except for Destroy, which is
 * followed by a Tick before the list is checked.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.Tests.Rendering;

/// <summary>The registry the backend draws from holds exactly the enabled renderers, lights and cameras of loaded scenes.</summary>
public class RenderRegistryTests
{
    [Fact]
    public void RenderersFollowEnableDisableDestroyAndSceneUnload()
    {
        var world = StandardWorld.Create();
        var registry = world.System<RenderRegistry>();
        var scene = world.CreateScene("Level");
        MeshRenderer a = null!, b = null!, c = null!;
        // BuildInto puts the three objects in the Level scene, so UnloadSceneNow at the end takes
        // the remaining ones along.
        world.BuildInto(scene, () =>
        {
            a = new SceneObject(world, "A").AddComponent<MeshRenderer>();
            b = new SceneObject(world, "B").AddComponent<MeshRenderer>();
            c = new SceneObject(world, "C").AddComponent<MeshRenderer>();
        });
        Assert.Equal(3, registry.Renderers.Count);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, registry.Renderers);

        b.SceneObject.SetActive(true);
        a.Enabled = true;
        SceneObject.Destroy(c.SceneObject);
        world.Tick(1f / 60);
        // Compared as sets: b came back before a, and the order in the list isn't at issue.
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, registry.Renderers.ToHashSet());

        world.UnloadSceneNow(scene);
        Assert.Empty(registry.Renderers);
    }

    [Fact]
    public void MainCameraIsTheDeepestThenTheLatestEnabled()
    {
        var world = StandardWorld.Create();
        Assert.Null(Camera.Main(world));
        var first = new SceneObject(world, "First").AddComponent<Camera>();
        var second = new SceneObject(world, "Second").AddComponent<Camera>();
        // Both have the same depth here, so the one enabled last wins; a higher Depth outranks
        // that below.
        Assert.Same(second, Camera.Main(world));

        first.Depth = 1;
        Assert.Same(first, Camera.Main(world));

        first.Enabled = false;
        Assert.Same(second, Camera.Main(world));
        // DestroyImmediate needs no Tick: with first disabled, no camera is left and Main is null
        // at once.
        second.SceneObject.DestroyImmediate();
        Assert.Null(Camera.Main(world));
        GC.KeepAlive(world);
    }
}
