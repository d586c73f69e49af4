using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Enemies;

/// <summary>A developer's tool: each press of the G key puts a player bullet into the scene at the fountain. No part of play.</summary>
public sealed class BulletFountain : Component
{
    /// <summary>The player-bullet pool it draws from (designer-set).</summary>
    public BulletPoolSO? bulletPool;
    /// <summary>Bullets made ahead on the first frame (designer-set).</summary>
    public int initialSize = 10;

    InputSystem? input;

    protected override void Start()
    {
        input = World.System<InputSystem>();
        bulletPool?.Prewarm(initialSize);
    }

    protected override void Update()
    {
        if (input == null || !input.GetKeyDown(Key.G)) return;
        Log.Info("FuckDown");
        SpawnABullet();
    }

    /// <summary>One player bullet at the fountain's position, unrotated; the bullet's own behaviour does the rest.</summary>
    public void SpawnABullet()
    {
        if (bulletPool == null) return;
        var bullet = bulletPool.Request();
        bullet.InitBullet(Transform.Position, Quaternion.Identity, 0);
    }
}
