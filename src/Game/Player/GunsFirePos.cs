using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Player;

/// <summary>Marks where on a gun model the bullets leave.</summary>
public sealed class GunsFirePos : Component
{
    public Transform? firePos;
}
