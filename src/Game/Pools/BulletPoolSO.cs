using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Pools;

/// <summary>Makes player bullets from its template.</summary>
public sealed class BulletFactorySO : TemplateFactorySO<Bullet>
{
    /// <summary>The bullet template; its object carries a <see cref="Bullet"/>.</summary>
    public Template? bulletPrefab;

    public BulletFactorySO(Template? bulletPrefab = null) { this.bulletPrefab = bulletPrefab; }

    public override Template? Template => bulletPrefab;
    protected override string TemplateField => nameof(bulletPrefab);

    /// <summary>Replaces the template (the equipped gun names its own bullet).</summary>
    public void SetBullet(Template bullet) => bulletPrefab = bullet;
}

/// <summary>The pool of player bullets; each bullet it makes knows it, so it can come back on its own.</summary>
public sealed class BulletPoolSO : TemplatePoolSO<Bullet, BulletFactorySO>
{
    public BulletFactorySO? bulletFactory;

    public BulletPoolSO(GameWorld world, string name = "BulletPool", BulletFactorySO? factory = null) : base(world, name) { bulletFactory = factory; }

    public BulletFactorySO? BulletFactory => bulletFactory;

    protected override BulletFactorySO? FactoryField { get => bulletFactory; set => bulletFactory = value; }

    protected override void Adopt(Bullet bullet) => bullet.bulletPool = this;
}
