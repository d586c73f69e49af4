using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Makes player bullets from its template.</summary>
public sealed class BulletFactorySO : FactorySO<Bullet>
{
    /// <summary>The bullet template; its object carries a <see cref="Bullet"/>.</summary>
    public Template? bulletPrefab;

    public BulletFactorySO(Template? bulletPrefab = null) { this.bulletPrefab = bulletPrefab; }

    /// <summary>Replaces the template (the equipped gun names its own bullet).</summary>
    public void SetBullet(Template bullet) => bulletPrefab = bullet;

    public override Bullet Create() => FactoryHelp.Create<Bullet>(bulletPrefab, nameof(bulletPrefab));
}

/// <summary>The pool of player bullets; each bullet it makes knows it, so it can come back on its own.</summary>
public sealed class BulletPoolSO : ComponentPoolSO<Bullet>
{
    public BulletFactorySO? bulletFactory;

    public BulletPoolSO(string name = "BulletPool", BulletFactorySO? factory = null) : base(name) { bulletFactory = factory; }

    public BulletFactorySO? BulletFactory => bulletFactory;

    /// <summary>Stores the factory only if it is a bullet factory; anything else leaves the pool without one.</summary>
    public override IFactory<Bullet>? Factory
    {
        get => bulletFactory;
        set => bulletFactory = value as BulletFactorySO;
    }

    protected override Bullet Create()
    {
        var bullet = base.Create();
        bullet.bulletPool = this;
        return bullet;
    }
}
