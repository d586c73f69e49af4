namespace OrbitSiege.Engine.Core;

/// <summary>A world-wide engine service ticked by the frame loop (physics, tweens, animators, UI events, ...).</summary>
/// <remarks>
/// Frame order (<see cref="GameWorld.Tick"/>): for every fixed step of the frame, components' physics step and then
/// <see cref="FixedStep"/>; then <see cref="EarlyUpdate"/> (before components' frame update: input, pointer events,
/// scene loads); then, after components' frame update, timed sequences and delayed calls, <see cref="LateUpdate"/>;
/// then components' late update. Within each call systems run in ascending <see cref="Order"/>, one system to a row.
/// </remarks>
public interface IEngineSystem
{
    /// <summary>Where the system runs within a frame step: its own row of <see cref="SystemOrder"/>, shared with no other.</summary>
    int Order { get; }
    void Attach(GameWorld world) { }
    void EarlyUpdate(GameWorld world) { }
    void FixedStep(GameWorld world, float dt) { }
    void LateUpdate(GameWorld world) { }
    void Dispose(GameWorld world) { }
}
