using OrbitSiege.Engine;

namespace OrbitSiege.Game;

/// <summary>Makes stars from its template.</summary>
public sealed class StarFactorySO : FactorySO<Star>
{
    public Template? starPrefab;

    public StarFactorySO(Template? starPrefab = null) { this.starPrefab = starPrefab; }

    public override Star Create() => FactoryHelp.Create<Star>(starPrefab, nameof(starPrefab));
}

/// <summary>The pool of dropped stars; each star it makes knows it and comes back on its own when collected.</summary>
public sealed class StarPoolSO : ComponentPoolSO<Star>, IStarPool
{
    public StarFactorySO? starFactory;

    public StarPoolSO(string name = "StarPool", StarFactorySO? factory = null) : base(name) { starFactory = factory; }

    /// <summary>Stores the factory only if it is a star factory; anything else leaves the pool without one.</summary>
    public override IFactory<Star>? Factory
    {
        get => starFactory;
        set => starFactory = value as StarFactorySO;
    }

    protected override Star Create()
    {
        var star = base.Create();
        star.starPool = this;
        return star;
    }

    IStar IStarPool.Request() => (object)Request() as IStar
        ?? throw new InvalidOperationException("stars must take InitStar (IStar) to be dropped by the battle director");
}

/// <summary>Makes enemy bullets from its template.</summary>
public sealed class BulletEnemyFactorySO : FactorySO<EnemyBullet>
{
    public Template? bulletEnemyPrefab;

    public BulletEnemyFactorySO(Template? bulletEnemyPrefab = null) { this.bulletEnemyPrefab = bulletEnemyPrefab; }

    public override EnemyBullet Create() => FactoryHelp.Create<EnemyBullet>(bulletEnemyPrefab, nameof(bulletEnemyPrefab));
}

/// <summary>The pool of enemy bullets; each bullet it makes knows it.</summary>
public sealed class BulletEnemyPoolSO : ComponentPoolSO<EnemyBullet>, IEnemyBulletPool
{
    public BulletEnemyFactorySO? bulletEnemyFactory;

    public BulletEnemyPoolSO(string name = "BulletEnemyPool", BulletEnemyFactorySO? factory = null) : base(name) { bulletEnemyFactory = factory; }

    /// <summary>Stores the factory only if it is an enemy-bullet factory; anything else leaves the pool without one.</summary>
    public override IFactory<EnemyBullet>? Factory
    {
        get => bulletEnemyFactory;
        set => bulletEnemyFactory = value as BulletEnemyFactorySO;
    }

    protected override EnemyBullet Create()
    {
        var bullet = base.Create();
        bullet.bulletEnemyPool = this;
        return bullet;
    }

    IEnemyBullet IEnemyBulletPool.Request() => (object)Request() as IEnemyBullet
        ?? throw new InvalidOperationException("enemy bullets must take InitBulletEnemy (IEnemyBullet) to be fired by enemies");
}
