namespace OrbitSiege.Engine.Core;

/// <summary>Where each engine system runs within a frame step: systems run in ascending order, one system to a row
/// (a world refuses a second system of an order it holds).</summary>
/// <remarks>The rows keep the order the systems used to fall into by attaching, so seeded runs play as before.</remarks>
public static class SystemOrder
{
    /// <summary>Devices read into the input state, before anything looks at it (<c>InputSystem</c>).</summary>
    public const int Input = -1000;
    /// <summary>Pointer events delivered to the interface (<c>UIEventSystem</c>).</summary>
    public const int UIEvents = -500;
    /// <summary>Gamepad focus, just after the pointer pass (<c>UINavigation</c>).</summary>
    public const int UINavigation = -490;
    /// <summary>Work queued from other threads, run on the main thread before the frame's own work (the game's phone).</summary>
    public const int Dispatch = -200;
    /// <summary>A replay's input written over the devices' (<c>ReplayPlayer</c>'s driver).</summary>
    public const int ReplayInput = -120;
    /// <summary>Scene loads step and activate (<c>SceneLoader</c>).</summary>
    public const int SceneLoading = -110;
    /// <summary>What drives the input instead of a player (the game's bot), after the devices were read.</summary>
    public const int InputDriver = -100;
    /// <summary>Asset loads answer, after the scene loads of the frame (<c>AssetLoader</c>).</summary>
    public const int AssetLoading = -90;
    /// <summary>Rigid bodies stepped in each fixed step (<c>PhysicsWorld</c>).</summary>
    public const int Physics = 0;
    /// <summary>Tweens and sequences advanced (<c>TweenSystem</c>), before the sounds they may start.</summary>
    public const int Tweens = 10;
    /// <summary>Sources advanced (<c>AudioSystem</c>).</summary>
    public const int Audio = 20;
    /// <summary>The particle systems the backend draws (<c>ParticleRegistry</c>).</summary>
    public const int Particles = 30;
    /// <summary>Cameras, lights and meshes the backend draws (<c>RenderRegistry</c>).</summary>
    public const int Rendering = 40;
    /// <summary>Fog, ambient light and background (<c>RenderSettings</c>).</summary>
    public const int RenderSettings = 50;
    /// <summary>Records the finished frame (<c>ReplayRecorder</c>), after every other system.</summary>
    public const int ReplayRecorder = int.MaxValue - 1000;
    /// <summary>Checks the finished frame against a replay (<c>ReplayPlayer</c>), after the recorder.</summary>
    public const int ReplayPlayer = int.MaxValue - 900;
}
