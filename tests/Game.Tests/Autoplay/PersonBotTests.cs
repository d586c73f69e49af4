using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.Autoplay;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.Tests.Battle;

namespace OrbitSiege.Game.Tests.Autoplay;

/// <summary>The novice and average bots: eyes on the screen only, a late reaction, a spread in the aim, hands on the keys and the mouse.</summary>
public class PersonBotTests
{
    // a sturdy enemy that barely moves, so what is measured is the bot
    static readonly EnemyDataSO Dummy = Records.Kind("Dummy", type: AttackType.Remote, maxHealth: 10_000_000, speed: 0.01f, atkRange: 0.5f, power: 0);

    static (BattleHarness h, AutoplayDriver bot, Transform me) Level(BotSkill skill, int seed = 3)
    {
        var h = new BattleHarness(seed: seed, recipe: LevelRecipe.Spine.WithCharacter());
        var ctx = h.QuietLevel(null, Dummy);
        var bot = AutoplayDriver.Attach(h.World);
        bot.Skill = skill;
        h.Host.Frame();
        return (h, bot, ctx.Character!.Transform);
    }

    [Fact]
    public void AnEnemyInViewIsShotOnlyAfterTheReactionTimeAndOneBehindTheHorizonIsNeverSeen()
    {
        var (h, bot, me) = Level(BotSkill.Average);
        using var _ = h;
        var up = Vector3.Normalize(me.Position);
        var input = h.World.System<InputSystem>();
        // the far side of the planet: the expert would see it
        var hidden = h.Spawn(Dummy, h.OnSurface(-up + me.Forward * 0.2f, 0.5f));
        h.Run(1.5f);
        Assert.Null(bot.Person!.Target);
        Assert.False(input.GetMouseButton(MouseButton.Left));

        up = Vector3.Normalize(me.Position); // it has walked about, looking
        var shown = h.Spawn(Dummy, h.OnSurface(up + me.Forward * 0.35f, 0.5f));
        double appeared = h.Clock.Time;
        h.Run(0.15f);
        Assert.Null(bot.Person.Target); // 0.15 s is inside the 0.25 s reaction
        Assert.True(h.RunUntil(() => input.GetMouseButton(MouseButton.Left), 2f), $"in sight {bot.Person.InSight}, target {bot.Person.Target?.SceneObject.Name}, legs {bot.Person.Fire}");
        Assert.InRange(h.Clock.Time - appeared, 0.25, 0.7);
        Assert.Same(shown.Transform, bot.Person.Target);
        Assert.NotSame(hidden.Transform, bot.Person.Target);

        // the character fires from the mouse, not from a virtual stick
        var c = bot.Character!;
        h.Host.Frame();
        Assert.False(input.Virtual.Active);
        Assert.True(c.IsFire);
        var toShown = MathUtil.ProjectOnPlane(shown.Transform.Position - me.Position, me.Up);
        Assert.True(MathUtil.Angle(toShown, c.GunDir) < 20f, $"aim {MathUtil.Angle(toShown, c.GunDir)} degrees off"); // 5 spreads
    }

    // the spread at rest: about 4 degrees for the average bot, 8 for the novice; the expert is exact
    [Theory]
    [InlineData(BotSkill.Average, 4f)]
    [InlineData(BotSkill.Novice, 8f)]
    public void TheAimErrorAtARestingTargetHasTheSkillsSpreadAndRepeatsWithTheSeed(BotSkill skill, float spread)
    {
        List<float> Errors(int seed)
        {
            var (h, bot, me) = Level(skill, seed);
            using var _ = h;
            // the character stands still, so the target rests in the view
            me.SceneObject.GetComponent<OrbitSiege.Game.Player.CharaBehaviour>()!.Enabled = false;
            var up = Vector3.Normalize(me.Position);
            // near enough that it never counts as stuck: a stuck enemy is moved elsewhere in the view, and the jump would
            // be aimed at as a fast target
            h.Spawn(Dummy, h.OnSurface(up + me.Forward * 0.22f, 0.5f));
            var errors = new List<float>();
            float last = float.NaN;
            h.RunUntil(() =>
            {
                var p = bot.Person!;
                if (p.Target != null && p.LastError != last) { last = p.LastError; errors.Add(last); }
                return errors.Count >= 100;
            }, 120f);
            return errors;
        }
        var a = Errors(5);
        Assert.Equal(100, a.Count);
        float mean = a.Average();
        float sd = MathF.Sqrt(a.Sum(e => (e - mean) * (e - mean)) / (a.Count - 1));
        Assert.InRange(sd, spread * 0.8f, spread * 1.25f);
        Assert.InRange(mean, -spread * 0.25f, spread * 0.25f);
        Assert.Equal(a, Errors(5));
        Assert.NotEqual(a, Errors(6));
    }

    [Theory]
    [InlineData(Rarity.White, CardType.Weapon, 0f, 0.9f, 1)]
    [InlineData(Rarity.White, CardType.Character, 0f, 0.9f, 0)]
    [InlineData(Rarity.Blue, CardType.Character, 0f, 0.9f, 10)]
    [InlineData(Rarity.Orange, CardType.Weapon, 0f, 0.9f, 31)]
    [InlineData(Rarity.White, CardType.Character, 0.3f, 0.4f, 100)] // a heal when low beats any rarity
    [InlineData(Rarity.Orange, CardType.Character, 0.3f, 0.9f, -70)] // and is passed over when healthy
    public void TheCardPlanTakesAHealWhenLowElseTheRarestWeaponsFirst(Rarity rarity, CardType type, float heal, float health, int score)
    {
        var card = new CardDataSO { id = "C", description = "d", detail = "d", rarity = rarity, cardType = type, healingOneShot = heal, pickWeight = 1 };
        Assert.Equal(score, CardPlan.Score(card, health));
    }
}
