/*
 * Boots a level in the battle harness, runs it for 12 seconds and requires at least one enemy in
 * the battle's list.
 */
namespace OrbitSiege.Game.Tests.Battle;

public class SmokeTests
{
    [Fact]
    public void LevelRunsAndEnemiesArrive()
    {
        using var h = new BattleHarness();
        var session = h.BootLevel();
        h.Run(12f);
        var o = session.Outcome()!;
        Console.WriteLine($"waves {o.WavesCleared}/{o.WavesTotal} enemies {h.Battle.EnemyList.Count} t={o.BattleSeconds}");
        foreach (var e in h.Battle.EnemyList)
        {
            var b = e.GetComponent<EnemyBehaviour>()!;
            Console.WriteLine($"{e.Name} pos={e.Transform.Position} |p|={e.Transform.Position.Length()} state={b.CurrentStateID}");
        }
        // The printed waves, enemy states and log lines help explain a failure; none of them is
        // asserted.
        foreach (var l in OrbitSiege.Engine.Log.Recent) Console.WriteLine("LOG " + l);
        Assert.NotEmpty(h.Battle.EnemyList);
    }
}
