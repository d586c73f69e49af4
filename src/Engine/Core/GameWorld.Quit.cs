namespace OrbitSiege.Engine.Core;

public sealed partial class GameWorld
{
    /// <summary>True once the game asked to end (the player quit); hosts stop after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame (the game's quit). Main thread only.</summary>
    public void Quit() => QuitRequested = true;
}
