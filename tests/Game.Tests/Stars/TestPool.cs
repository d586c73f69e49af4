using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Tests.Stars;

/// <summary>A component pool over a template, for members whose own pool class has not been set up in the test.</summary>
sealed class TestPool<T> : ComponentPoolSO<T> where T : Component
{
    sealed class TemplateFactory(GameWorld world, Template template) : FactorySO<T>
    {
        public override T Create() => template.Instantiate(world).GetComponent<T>()!;
    }

    readonly Action<T, TestPool<T>>? onCreate;

    public TestPool(GameWorld world, string name, Template template, Action<T, TestPool<T>>? onCreate = null) : base(world, name)
    {
        Factory = new TemplateFactory(world, template);
        this.onCreate = onCreate;
    }

    public override IFactory<T>? Factory { get; set; }

    public int Created { get; private set; }

    protected override T Create()
    {
        var member = base.Create();
        Created++;
        onCreate?.Invoke(member, this);
        return member;
    }
}
