using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Marks where on a gun model the bullets leave.</summary>
public sealed class GunsFirePos : Component
{
    public Transform? firePos;
}
