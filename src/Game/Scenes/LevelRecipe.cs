using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Battle;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Scenes;

/// <summary>What goes into a level scene besides the battle spine: who stands at the start, and the parts built after.</summary>
/// <remarks>
/// The game builds <see cref="Full"/>; tests build <see cref="Spine"/> (the stand-in target and nothing else) and add
/// their own parts with <see cref="With"/>. A recipe is a value: changing one makes a new one.
/// </remarks>
public sealed record LevelRecipe
{
    /// <summary>Makes the player's character at <see cref="LevelBuildContext.CharacterStart"/>; null puts the stand-in target there.</summary>
    /// <remarks>
    /// The character (tagged and layered "Player") hands itself to the director on its first frame:
    /// <see cref="BattleManager.player"/>, <see cref="BattleManager.charaCameraTransform"/> and
    /// <see cref="BattleManager.playerStats"/>, and routes its death to <see cref="BattleManager.PlayerHasDead"/>.
    /// </remarks>
    public Func<LevelBuildContext, OrbitSiege.Engine.Core.SceneObject>? Character { get; init; }

    /// <summary>Built after the spine and the character, in order, before any creation hook runs; each may add objects
    /// and set the managers' designer fields (<see cref="BattleManager.starPool"/>, <see cref="EnemyGenManager.bulletEnemyPool"/>).</summary>
    public IReadOnlyList<Action<LevelBuildContext>> Parts { get; init; } = [];

    /// <summary>The battle spine alone: planet, obstacles, director, wave generator, effects and the stand-in target.</summary>
    public static readonly LevelRecipe Spine = new();

    /// <summary>The whole battle round the stand-in target: pools, card draw, spikes and the battle interface.</summary>
    public static readonly LevelRecipe Battle = new() { Parts = [LevelScenePart.Build, BattleHudPart.Build] };

    /// <summary>The whole level the game plays: <see cref="Battle"/> with the character and its sticks.</summary>
    public static readonly LevelRecipe Full = Battle with { Character = PlayerContent.LevelCharacter };

    /// <summary>This recipe with <paramref name="part"/> built after its own parts.</summary>
    public LevelRecipe With(Action<LevelBuildContext> part) => this with { Parts = [.. Parts, part] };

    /// <summary>This recipe with the player's character instead of whatever stood at the start.</summary>
    public LevelRecipe WithCharacter() => this with { Character = PlayerContent.LevelCharacter };
}
