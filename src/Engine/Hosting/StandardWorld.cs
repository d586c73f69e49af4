using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Audio;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Particles;
using OrbitSiege.Engine.Physics;
using OrbitSiege.Engine.Rendering;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Hosting;

/// <summary>The one recipe of a world: every engine system attached, each at its row of <see cref="SystemOrder"/>.</summary>
/// <remarks>Game systems (the phone, the bot) and replays attach on top of it. A bare <c>new GameWorld()</c> has no
/// systems at all, for tests of the frame loop itself.</remarks>
public static class StandardWorld
{
    /// <summary>A new world with the engine's systems.</summary>
    public static GameWorld Create()
    {
        var world = new GameWorld();
        AttachEngineSystems(world);
        return world;
    }

    /// <summary>Attaches the engine's systems to a world that has none of them yet.</summary>
    public static void AttachEngineSystems(GameWorld world)
    {
        // attach order matters where one system looks up another when attached: input first, then the interface
        world.AddSystem(new InputSystem());
        world.AddSystem(new UIEventSystem());
        world.AddSystem(new UINavigation());
        world.AddSystem(new SceneLoader());
        world.AddSystem(new AssetLoader());
        world.AddSystem(new PhysicsWorld());
        world.AddSystem(new TweenSystem());
        world.AddSystem(new AudioSystem());
        world.AddSystem(new ParticleRegistry());
        world.AddSystem(new RenderRegistry());
        world.AddSystem(new RenderSettings());
    }
}
