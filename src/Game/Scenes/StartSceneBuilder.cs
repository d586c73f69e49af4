/*
 * Sets up the game's long-lived objects in dependency order: the ScenesManager gets its starting
 * selection and loading screen, then come the game manager, the asset registration, the player
 * store and last the services, which take that store as an argument.
 */
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Scenes;

/// <summary>The start scene: it stays loaded for the whole run and holds the persistent managers and the loading screen.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene, GameData data)
    {
        var flowObj = new SceneObject(scene.World, "ScenesManager");
        var flow = flowObj.AddComponent<ScenesManager>();
        flow.menuAdsKey = GameBootstrap.MenuSceneKey;
        // A new list, so adding or removing levels on the flow leaves the list in data untouched.
        flow.levelDataList = new List<LevelDataSO>(data.LevelDataList);
        flow.curLevelPlanetVariant = data.DefaultVariant;
        flow.curLevelDifficulty = Difficulty.Normal;
        LoadingScreenBuilder.Build(flow);
        new SceneObject(scene.World, "GameManager").AddComponent<GameManager>();
        data.RegisterAssets(scene.World.System<AssetLoader>(), replace: true);
        var store = new SceneObject(scene.World, "PlayerManager").AddComponent<PlayerManager>();
        ServicesBuilder.Build(scene.World, data, store);
    }
}
