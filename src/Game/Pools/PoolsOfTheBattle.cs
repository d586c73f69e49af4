/*
 * Fits the generic template pool to two battle objects, stars and enemy bullets. Each factory
 * supplies a template, which must be set before a member is made, and each pool supplies its typed
 * factory field. The base pool passes every new member to Adopt, which stores the pool in it.
 * Callers holding only the battle interface get members through its explicit Request, which draws
 * on the typed one.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;

namespace OrbitSiege.Game.Pools;

/// <summary>Makes stars from its template.</summary>
public sealed class StarFactorySO : TemplateFactorySO<Star>
{
    public Template? starPrefab;

    public StarFactorySO(Template? starPrefab = null) { this.starPrefab = starPrefab; }

    public override Template? Template => starPrefab;
    /// <summary>
    /// Completes the error for a null template: "factory of Star has no starPrefab".
    /// </summary>
    protected override string TemplateField => nameof(starPrefab);
}

/// <summary>The pool of dropped stars; each star it makes knows it and comes back on its own when collected.</summary>
public sealed class StarPoolSO : TemplatePoolSO<Star, StarFactorySO>, IStarPool
{
    public StarFactorySO? starFactory;

    /// <summary>
    /// Base constructors run before the factory is stored, so nothing they call can see it.
    /// </summary>
    public StarPoolSO(GameWorld world, string name = "StarPool", StarFactorySO? factory = null) : base(world, name) { starFactory = factory; }

    protected override StarFactorySO? FactoryField { get => starFactory; set => starFactory = value; }

    /// <summary>
    /// Runs once per star made, not per request; a reused star keeps this link, and
    /// Star.OnCollected returns through it.
    /// </summary>
    protected override void Adopt(Star star) => star.starPool = this;

    IStar IStarPool.Request() => (object)Request() as IStar
        ?? throw new InvalidOperationException("stars must take InitStar (IStar) to be dropped by the battle director");
}

/// <summary>Makes enemy bullets from its template.</summary>
public sealed class BulletEnemyFactorySO : TemplateFactorySO<EnemyBullet>
{
    public Template? bulletEnemyPrefab;

    public BulletEnemyFactorySO(Template? bulletEnemyPrefab = null) { this.bulletEnemyPrefab = bulletEnemyPrefab; }

    public override Template? Template => bulletEnemyPrefab;
    protected override string TemplateField => nameof(bulletEnemyPrefab);
}

/// <summary>The pool of enemy bullets; each bullet it makes knows it.</summary>
public sealed class BulletEnemyPoolSO : TemplatePoolSO<EnemyBullet, BulletEnemyFactorySO>, IEnemyBulletPool
{
    public BulletEnemyFactorySO? bulletEnemyFactory;

    public BulletEnemyPoolSO(GameWorld world, string name = "BulletEnemyPool", BulletEnemyFactorySO? factory = null) : base(world, name) { bulletEnemyFactory = factory; }

    /// <summary>
    /// The Factory setter casts with "as", so a factory of another class arrives here as null.
    /// </summary>
    protected override BulletEnemyFactorySO? FactoryField { get => bulletEnemyFactory; set => bulletEnemyFactory = value; }

    protected override void Adopt(EnemyBullet bullet) => bullet.bulletEnemyPool = this;

    /// <summary>
    /// Going through object leaves the interface check to run time.
    /// </summary>
    IEnemyBullet IEnemyBulletPool.Request() => (object)Request() as IEnemyBullet
        ?? throw new InvalidOperationException("enemy bullets must take InitBulletEnemy (IEnemyBullet) to be fired by enemies");
}
