using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Rendering;

namespace OrbitSiege.Engine.Tests.Rendering;

/// <summary>The registry the backend draws from holds exactly the enabled renderers, lights and cameras of loaded scenes.</summary>
public class RenderRegistryTests
{
    [Fact]
    public void RenderersFollowEnableDisableDestroyAndSceneUnload()
    {
        var world = new GameWorld();
        var registry = world.System<RenderRegistry>();
        var scene = world.CreateScene("Level");
        MeshRenderer a = null!, b = null!, c = null!;
        world.BuildInto(scene, () =>
        {
            a = new SceneObject("A").AddComponent<MeshRenderer>();
            b = new SceneObject("B").AddComponent<MeshRenderer>();
            c = new SceneObject("C").AddComponent<MeshRenderer>();
        });
        Assert.Equal(3, registry.Renderers.Count);

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, registry.Renderers);

        b.SceneObject.SetActive(true);
        a.Enabled = true;
        SceneObject.Destroy(c.SceneObject);
        world.Tick(1f / 60);
        Assert.Equal(new HashSet<MeshRenderer> { a, b }, registry.Renderers.ToHashSet());

        world.UnloadSceneNow(scene);
        Assert.Empty(registry.Renderers);
    }

    [Fact]
    public void MainCameraIsTheDeepestThenTheLatestEnabled()
    {
        var world = new GameWorld();
        Assert.Null(Camera.Main);
        var first = new SceneObject("First").AddComponent<Camera>();
        var second = new SceneObject("Second").AddComponent<Camera>();
        Assert.Same(second, Camera.Main);

        first.Depth = 1;
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.DestroyImmediate();
        Assert.Null(Camera.Main);
        GC.KeepAlive(world);
    }
}
