using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Battle;

/// <summary>Switches the level's group of spikes on or off when the battle starts, by the current variant's spike switch.</summary>
/// <remarks>Without a scene flow (a level scene started on its own) the spikes stay off.</remarks>
public sealed class SpikeManager : Component
{
    protected override void Start() => CheckSpike();

    /// <summary>Shows the group exactly when the scene flow exists and its current variant has live spikes.</summary>
    public void CheckSpike()
    {
        var flow = ScenesManager.Instance;
        SceneObject.SetActive(flow != null && flow.ActivateSpike);
    }

    /// <summary>Spikes of one level scene.</summary>
    public const int SpikeCount = 8;
    /// <summary>Damage of one strike.</summary>
    public const int SpikePower = 8;

    /// <summary>
    /// Builds the spike group of a level scene: <see cref="SpikeCount"/> spikes on the planet's surface, clear of the
    /// character's start and of the obstacles, each starting at its own point of the strike cycle.
    /// </summary>
    /// <param name="seed">Makes the placement the same on every run of one level.</param>
    /// <param name="avoid">Points to keep clear of (the obstacles), tested by distance: a scene being built has no live colliders yet.</param>
    public static SpikeManager BuildGroup(PlanetGravity planet, Vector3 start, int seed, IReadOnlyList<Vector3> avoid, float clearing = 4f, int? count = null)
    {
        int spikeCount = count ?? SpikeCount;
        var group = new SceneObject(planet.World, "Spikes", active: false);
        var manager = group.AddComponent<SpikeManager>();
        var template = Spike.CreateTemplate(SpikePower);
        var random = new Random(seed);
        var centre = planet.Center;
        float radius = planet.Radius;
        var startDir = Vector3.Normalize(start - centre);
        int placed = 0;
        for (int attempt = 0; attempt < spikeCount * 20 && placed < spikeCount; attempt++)
        {
            var dir = Scatter.Direction(random);
            float along = MathF.Acos(Math.Clamp(Vector3.Dot(dir, startDir), -1f, 1f)) * radius;
            if (along < clearing) continue;
            var pos = centre + dir * radius;
            if (TooClose(pos, avoid, 3f)) continue;
            var obj = template.Instantiate(group.Transform, active: false);
            obj.Transform.SetPositionAndRotation(pos, MathUtil.FromToRotation(Vector3.UnitY, dir));
            var spike = obj.GetComponent<Spike>()!;
            spike.phase = (float)random.NextDouble();
            obj.SetActive(true);
            placed++;
        }
        group.SetActive(true);
        return manager;
    }

    static bool TooClose(Vector3 p, IReadOnlyList<Vector3> points, float distance)
    {
        foreach (var q in points)
            if (Vector3.DistanceSquared(p, q) < distance * distance) return true;
        return false;
    }
}
