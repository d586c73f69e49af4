using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Particles;

namespace OrbitSiege.Game.Pools;

/// <summary>Makes particle effects from its template.</summary>
public sealed class ParticleFactorySO : TemplateFactorySO<ParticleSystem>
{
    public Template? particlePrefab;

    public ParticleFactorySO(Template? particlePrefab = null) { this.particlePrefab = particlePrefab; }

    public override Template? Template => particlePrefab;
    protected override string TemplateField => nameof(particlePrefab);
}

/// <summary>A pool of one kind of one-shot particle effect; <see cref="FXManager"/> hands them out and takes them back.</summary>
public sealed class ParticlePoolSO : TemplatePoolSO<ParticleSystem, ParticleFactorySO>
{
    public ParticleFactorySO? particleFactorySo;

    public ParticlePoolSO(GameWorld world, string name, ParticleFactorySO? factory = null) : base(world, name) { particleFactorySo = factory; }

    protected override ParticleFactorySO? FactoryField { get => particleFactorySo; set => particleFactorySo = value; }
}
