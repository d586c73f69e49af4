using OrbitSiege.Engine.Core;

namespace OrbitSiege.Engine.Hosting;

/// <summary>Gives each frame its real delta and its input in place of the host's clock and devices (a replay).</summary>
public interface IFrameSource
{
    /// <summary>Writes the next frame's input into <paramref name="world"/> and gives its delta; false when no frame is left.</summary>
    bool NextFrame(GameWorld world, out float delta);
}
