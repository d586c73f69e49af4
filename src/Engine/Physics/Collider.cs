namespace OrbitSiege.Engine;

/// <summary>Base of the physics colliders (placeholder until the physics layer lands).</summary>
public abstract class Collider : Component
{
}
