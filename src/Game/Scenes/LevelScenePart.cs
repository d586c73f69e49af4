using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Pools;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Scenes;

/// <summary>
/// The battle's neighbours in the game's level scenes: the star and enemy-bullet pools with their prewarm counts, the
/// card draw, the audio manager with its settings panel, and the spike group of variants whose spikes are on.
/// </summary>
public static class LevelScenePart
{
    /// <summary>Stars made ahead at level start.</summary>
    public const int StarPrewarm = 120;
    /// <summary>Enemy bullets made ahead at level start.</summary>
    public const int EnemyBulletPrewarm = 40;
    /// <summary>Redraws per run (and after each reset).</summary>
    public const int MaxReDrawTime = 2;
    /// <summary>Upgrades per run (and after each reset).</summary>
    public const int MaxUpgradeTime = 1;

    /// <summary>Builds the part into the level scene of <paramref name="ctx"/>.</summary>
    public static void Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        ctx.Battle.starPool = Star.GetPool(world);
        ctx.Battle.initCount = StarPrewarm;
        ctx.Generator.bulletEnemyPool = EnemyBullet.GetPool(world);
        ctx.Generator.initCount = EnemyBulletPrewarm;

        var cards = new SceneObject(world, "CardManager", active: false);
        cards.AddComponent(new CardManager { cardListSo = ctx.Data.CardList, maxReDrawTime = MaxReDrawTime, maxUpgradeTime = MaxUpgradeTime });
        cards.SetActive(true);
        UISettingLayout.BuildAudioManager(world, ctx.Data.BuildSettings.legal, SongKind.Battle, battle: true);

        if (ctx.Variant.ActiveSpike)
        {
            var avoid = new List<Vector3>();
            foreach (var root in ctx.Scene.Roots)
                if (root.CompareTag(GameTags.Obstacle)) avoid.Add(root.Transform.Position);
            SpikeManager.BuildGroup(ctx.Planet, ctx.CharacterStart, Scatter.StableHash(ctx.SceneKey), avoid, count: ctx.Variant.spikes);
        }
    }
}
