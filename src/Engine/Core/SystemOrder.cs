namespace OrbitSiege.Engine.Core;

/// <summary>Where each engine system runs within a frame step: systems run in ascending order, and systems of the same
/// order in the order they were attached to the world.</summary>
public static class SystemOrder
{
    /// <summary>Devices read into the input state, before anything looks at it.</summary>
    public const int Input = -1000;
    /// <summary>Pointer events delivered to the interface.</summary>
    public const int UIEvents = -500;
    /// <summary>Work queued from other threads, run on the main thread before the frame's own work.</summary>
    public const int Dispatch = -200;
    /// <summary>What drives the input instead of a player (a bot, a replay), after the devices were read.</summary>
    public const int InputDriver = -100;
    /// <summary>Scene loads step and activate.</summary>
    public const int SceneLoading = -100;
    /// <summary>Asset loads answer, after the scene loads of the frame.</summary>
    public const int AssetLoading = -90;
    /// <summary>Every other system: physics, tweens, audio, particles, rendering registries.</summary>
    public const int Default = 0;
    /// <summary>Watches the finished frame (a replay recorder), after every other system.</summary>
    public const int Late = int.MaxValue - 1000;
}
