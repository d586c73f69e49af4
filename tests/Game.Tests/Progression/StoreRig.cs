using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Scenes;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Tests.Progression;

/// <summary>A world with the scene flow's planet list, the gun records and a save store on a temporary folder.</summary>
/// <remarks><see cref="Restart"/> throws the world away and builds a new one on the same folder, as a new start of the game would.
/// A folder the rig made is removed with it; one it was given stays.</remarks>
public sealed class StoreRig : IDisposable
{
    public StoreRig(string? folder = null)
    {
        ownsFolder = folder == null;
        Folder = folder ?? NewFolder();
        Build();
    }

    readonly bool ownsFolder;

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "orbitsiege-saves-" + Guid.NewGuid().ToString("N"));

    public string Folder { get; }
    public GameData Data => TestData.Shipped;
    public GameWorld World { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public PlayerManager Store { get; private set; } = null!;

    /// <summary>Runs before the store is created (subscribe to its events here).</summary>
    public Action<GameWorld>? BeforeStore;

    public string PathOf(string file) => System.IO.Path.Combine(Folder, file);
    public bool Exists(string file) => File.Exists(PathOf(file));
    public string Read(string file) => File.ReadAllText(PathOf(file));
    public void Write(string file, string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(PathOf(file), text);
    }

    /// <summary>The files moved aside as unusable.</summary>
    public string[] Corrupt() => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder, "*.corrupt-*").Select(f => System.IO.Path.GetFileName(f)).ToArray()
        : [];

    void Build()
    {
        World = StandardWorld.Create();
        Host = new HeadlessHost(World);
        DesktopPhone.Attach(World); // the store's toasts show on the phone's screen
        SaveFolder.Of(World).Path = Folder;
        World.SceneLoader.Register("Empty", _ => { }, loadFrames: 1);
        var flowObj = new SceneObject(World, "ScenesManager", active: false);
        var flow = flowObj.AddComponent<ScenesManager>();
        flow.menuAdsKey = "Empty";
        flow.levelDataList = new List<LevelDataSO>(Data.LevelDataList);
        flow.curLevelPlanetVariant = Data.DefaultVariant;
        flowObj.SetActive(true);
        Data.RegisterAssets(World.System<AssetLoader>());
        BeforeStore?.Invoke(World);
        Store = new SceneObject(World, "PlayerManager").AddComponent<PlayerManager>();
        Host.RunFrames(3);
    }

    public PlayerManager Restart()
    {
        World.Dispose();
        Build();
        return Store;
    }

    public void Dispose()
    {
        World.Dispose();
        if (!ownsFolder) return;
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
