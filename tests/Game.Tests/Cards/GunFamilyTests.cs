using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Tests.Player;
using static OrbitSiege.Game.Tests.Cards.PlayerRecords;

namespace OrbitSiege.Game.Tests.Cards;

/// <summary>How the gun families differ in play: shotgun falloff, beam pierce growing with level, launcher blasts.</summary>
public class GunFamilyTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(6f, 1f)]     // full damage up to the start
    [InlineData(11f, 0.75f)] // half way to the end: half way down to the minimum
    [InlineData(16f, 0.5f)]
    [InlineData(40f, 0.5f)]  // and no lower beyond it
    public void AShotgunsDamageFallsLinearlyBetweenItsFalloffDistances(float flown, float factor)
    {
        var gun = Gun(g => { g.falloffStart = 6f; g.falloffEnd = 16f; g.falloffMin = 0.5f; });
        Assert.Equal(factor, gun.FalloffAt(flown), 4);
        Assert.Equal(1f, Gun().FalloffAt(flown)); // a gun without the fields keeps its damage
    }

    [Fact]
    public void AShotgunPelletHitsHardUpCloseAndSoftlyFarAway()
    {
        int Damage(float ahead)
        {
            using var r = new EffectRange(g => { g.falloffStart = 3f; g.falloffEnd = 8f; g.falloffMin = 0.5f; });
            var e = r.Enemy(ahead);
            r.Fire(power: 20, from: 0.8f);
            r.Run(1.2f);
            return 100 - e.CurrentHealth;
        }
        Assert.Equal(20, Damage(2.5f));
        Assert.Equal(10, Damage(12f)); // some ten units flown: past the end, half the damage
        foreach (var id in new[] { "Shotgun_2201", "Shotgun_2301" })
            Assert.True(TestData.Shipped.GetGun(id)!.FalloffAt(20f) < 1f, $"{id} keeps its damage at any distance");
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]  // one more every five levels
    [InlineData(12, 4)]
    public void ABeamPassesThroughMoreEnemiesAsItLevels(int level, int pass)
    {
        var beam = TestData.Shipped.GetGun("Beam_3201")!;
        Assert.Equal(pass, beam.PassAtLevel(level));
        using var rig = new CharacterRig(beam);
        var attack = rig.Character.GetComponent<AttackStatsDefiner>()!;
        attack.InitAllGunData(level);
        Assert.Equal(pass, attack.BulletPass);
    }

    [Fact]
    public void ABeamBoltGoesThroughALineOfEnemiesAndStopsAfterItsPierce()
    {
        using var r = new EffectRange(g => { g.bulletPass = 2; g.bulletSpeed = 34f; g.bulletLife = 0.6f; });
        var line = new[] { r.Enemy(3f), r.Enemy(5f), r.Enemy(7f), r.Enemy(9f) };
        r.Fire(power: 10);
        r.Run(1f);
        Assert.Equal(new[] { 90, 90, 90, 100 }, line.Select(e => e.CurrentHealth).ToArray());
    }

    [Theory]
    [InlineData(2.9f)]
    [InlineData(3.1f)]
    [InlineData(3.3f)]
    [InlineData(3.5f)]
    [InlineData(3.7f)]
    [InlineData(8f)]
    [InlineData(12f)]
    public void ABeamBoltHitsTheSmallestEnemyAtAnyDistance(float ahead)
    {
        // a step of a bolt at 38 u/s (0.76 units) is longer than a small enemy is wide, so the flight is swept; and
        // turned along the surface step by step it would climb over a small enemy's head, so it keeps its height
        using var r = new EffectRange(g => { g.bulletSpeed = 38f; g.bulletLife = 0.6f; }, look: "Swarmer");
        var e = r.Enemy(ahead);
        r.Fire(power: 10);
        r.Run(0.7f);
        Assert.Equal(90, e.CurrentHealth);
    }

    [Fact]
    public void ALauncherShellBlowsUpWhereItStopsAndHurtsWhatIsInReach()
    {
        using var r = new EffectRange(g => { g.blastRadius = 1.8f; g.blastRadiusRate = 0.05f; g.blastDamage = 0.5f; g.bulletSpeed = 10f; g.bulletLife = 1.6f; });
        var hit = r.Enemy(4f);
        var beside = r.Enemy(4.5f, side: 1.5f);
        var away = r.Enemy(4f, side: 4f);
        r.Fire(power: 20);
        r.Run(1.2f);
        Assert.Equal(80, hit.CurrentHealth);     // the shell itself
        Assert.Equal(90, beside.CurrentHealth);  // half of it from the blast
        Assert.Equal(100, away.CurrentHealth);
        Assert.Equal(2.3f, TestData.Shipped.GetGun("Launcher_4201")!.BlastRadiusAtLevel(10), 4); // 1.8 + 10 x 0.05
    }

    [Fact]
    public void EveryFamilyHasItsShotItsLookAndItsSound()
    {
        var guns = TestData.Shipped.Guns;
        Assert.True(guns.Count >= 8);
        foreach (var family in new[] { "MachineGun", "Shotgun", "Beam", "Launcher" })
            Assert.Contains(guns, g => g.GunType == family);
        Assert.All(guns.Where(g => g.GunType == "Beam"), g => Assert.Equal(("Bullet_Beam", "Beam"), (g.BulletPrefab, g.ShotSound)));
        Assert.All(guns.Where(g => g.GunType == "Launcher"), g => Assert.Equal(("Bullet_Shell", "Launcher"), (g.BulletPrefab, g.ShotSound)));
        using var rig = new CharacterRig();
        foreach (var g in guns)
        {
            Assert.NotNull(PlayerContent.FindTemplate(rig.World, g.BulletPrefab));
            Assert.NotNull(PlayerContent.FindTemplate(rig.World, g.GunPrefab));
        }
    }
}
