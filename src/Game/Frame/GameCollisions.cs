using OrbitSiege.Engine.Physics;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Enemies;
using OrbitSiege.Game.Pools;

namespace OrbitSiege.Game.Frame;

/// <summary>Which of the game's physics layers touch which: one table for the whole game.</summary>
public static class GameCollisions
{
    // each of these layers touches only the layers of its mask; every pair not ruled out here touches
    static readonly IReadOnlyList<(int Layer, uint Touches)> Only =
    [
        // bullets stop at enemies and obstacles; the planet, the character and other bullets never stop them
        (GameLayers.PlayerBullet, GameLayers.Mask(GameLayers.Enemy, GameLayers.Obstacle)),
        (GameLayers.EnemyBullet, GameLayers.Mask(GameLayers.Player, GameLayers.Obstacle)),
        // stars land on the planet and obstacles and pass through everything else, each other included
        (GameLayers.Star, GameLayers.Mask(GameLayers.Planet, GameLayers.Obstacle)),
        (GameLayers.Spike, GameLayers.Mask(GameLayers.Player)),
    ];

    /// <summary>Sets the table on <paramref name="physics"/>; setting it again changes nothing.</summary>
    public static void Configure(PhysicsWorld physics)
    {
        foreach (var (layer, touches) in Only)
            for (int other = 0; other < 32; other++)
                if ((touches & GameLayers.Mask(other)) == 0 && physics.GetLayerCollision(layer, other))
                    physics.SetLayerCollision(layer, other, false);
    }
}
