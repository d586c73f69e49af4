using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.Scenes;

namespace OrbitSiege.Bench.Showcase;

/// <summary>
/// <c>showcase OUT [KIND...]</c>: one screenshot per enemy kind, in the game's own level with its camera, the kind
/// standing a few steps in front of the character and, for a kind with an attack of its own, caught in its wind-up;
/// <c>showcase OUT --variants</c>: one screenshot of each variant's battle.
/// </summary>
public static class KindShowcase
{
    public static int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: showcase OUTDIR [--variants | KIND...]"); return 2; }
        if (RaylibHost.CheckDisplay() is string problem) { Console.Error.WriteLine(RaylibHost.NoDisplayLine(problem)); return RaylibHost.NoDisplayExitCode; }
        string outDir = args[0];
        Directory.CreateDirectory(outDir);
        var data = GameData.Load();
        if (args.Length > 1 && args[1] == "--variants")
        {
            foreach (var planet in data.LevelDataList)
            foreach (var v in planet.PlanetVariants)
                Shoot(data, v.ID, null, Path.Combine(outDir, $"variant-{v.ID}.png"));
            return 0;
        }
        var kinds = args.Length > 1 ? args[1..] : data.EnemyList.EnemyDataSoList.Select(k => k.ID).ToArray();
        foreach (string id in kinds)
        {
            var kind = data.EnemyList.EnemyDataSoList.FirstOrDefault(k => k.ID == id);
            if (kind == null) { Console.Error.WriteLine($"showcase: no kind '{id}'"); continue; }
            string level = id.Contains("Fire") ? "02A" : id.Contains("Star") ? "03A" : "01A";
            Shoot(data, level, kind, Path.Combine(outDir, $"enemy-{id}.png"));
        }
        return 0;
    }

    static void Shoot(GameData data, string level, EnemyDataSO? kind, string file)
    {
        using var world = StandardWorld.Create();
        world.Log.Sink = null;
        world.Random.Reseed(3);
        using var host = new RaylibHost(world, new RaylibHostOptions { Width = 1280, Height = 720, Mute = true, FixedFrameDelta = 1f / 60f });
        var boot = GameBootstrap.Start(world, data, level, Difficulty.Normal, LevelRecipe.Full);
        if (!boot.Ok) { Console.Error.WriteLine(boot.Error); return; }
        for (int i = 0; i < 600 && !(BattleManager.Instance is { player: not null } && !boot.Session!.Scenes.IsLoading); i++) host.RunFrame();
        var battle = BattleManager.Instance!;
        var gen = EnemyGenManager.Instance!;
        // the waves wait: only the kind on show stands on the planet
        gen.enemyGenDelay = 1e6f;
        for (int i = 0; i < 20; i++) host.RunFrame();
        if (kind == null)
        {
            // a battle under way: let the first wave come over the horizon
            gen.enemyGenDelay = 0.4f;
            for (int i = 0; i < 60 * 6; i++) host.RunFrame();
            host.SaveScreenshot(file);
            Console.WriteLine(file);
            return;
        }
        var player = battle.player!.Transform;
        var planet = PlanetGravity.Instance!;
        float ahead = kind.IsBoss ? 7f : 4.5f;
        var up = Vector3.Normalize(player.Position - planet.Center);
        var spot = planet.Center + Vector3.Normalize(up * planet.Radius + player.Forward * ahead) * (planet.Radius + 1.5f);
        var enemy = gen.GenEnemy(kind, spot)!.GetComponent<EnemyBehaviour>()!;
        // caught as its attack shows, or after a short walk for the plain kinds
        for (int i = 0; i < 60 * 6; i++)
        {
            host.RunFrame();
            if (enemy.Skill is { CurrentStage: EnemySkill.Stage.WindUp } s && s.StageTime > 0.6f * s.WindUpTime) break;
            if (enemy.Skill == null && i > 50) break;
        }
        host.SaveScreenshot(file);
        Console.WriteLine(file);
    }
}
