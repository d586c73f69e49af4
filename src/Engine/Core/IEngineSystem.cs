namespace OrbitSiege.Engine.Core;

/// <summary>A world-wide engine service ticked by the frame loop (physics, tweens, animators, UI events, ...).</summary>
/// <remarks>
/// Frame order: <see cref="EarlyUpdate"/> (before components' frame update: input, pointer events, scene loads),
/// <see cref="FixedStep"/> after components' physics step for every fixed step, then after components' frame update
/// and timed sequences <see cref="LateUpdate"/>, then components' late update. Systems run in ascending <see cref="Order"/>.
/// </remarks>
public interface IEngineSystem
{
    /// <summary>Where the system runs within a frame step (<see cref="SystemOrder"/>).</summary>
    int Order => SystemOrder.Default;
    void Attach(GameWorld world) { }
    void EarlyUpdate(GameWorld world) { }
    void FixedStep(GameWorld world, float dt) { }
    void LateUpdate(GameWorld world) { }
    void Dispose(GameWorld world) { }
}
