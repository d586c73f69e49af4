namespace OrbitSiege.Engine.Core;

public sealed partial class GameWorld
{
    [ThreadStatic] static GameWorld? current;

    /// <summary>The world made or ticking on this thread, and the one the static log writes into.</summary>
    /// <remarks>The one place the thread's world is kept. The engine never reads it: scene objects, templates, tweens,
    /// the camera and the systems take their world. It is there for the game's static surfaces whose names are fixed
    /// and take no world (a manager's <c>Instance</c>, the views' event hubs, the phone's static helpers, the sound and
    /// animation caches): each resolves its state in this world, so two worlds on two threads never meet. A thread
    /// working for a world without ticking it (the phone's SDK threads) does not set it, so state of the main thread is
    /// never reached from there.</remarks>
    public static GameWorld? Current
    {
        get => current;
        set
        {
            current = value;
            Core.Log.OfThread = value?.Log;
        }
    }
}
