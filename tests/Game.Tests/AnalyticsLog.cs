using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Tests;

/// <summary>The game's own analytics gateway, started in a test world as after consent, read back by the fields the game reports under.</summary>
public sealed class AnalyticsLog
{
    readonly LocalAnalyticsService service;
    readonly Dictionary<string, string> fieldOf = new(StringComparer.Ordinal);

    AnalyticsLog(LocalAnalyticsService service, TKBeaconDataSO names)
    {
        this.service = service;
        foreach (var (field, name) in names.All()) fieldOf[name] = field;
    }

    /// <summary>Puts the gateway into the persistent scene of <paramref name="world"/> and starts it.</summary>
    public static AnalyticsLog Start(GameWorld world, GameData data)
    {
        DesktopPhone.Attach(world);
        TalkDataManager gateway = null!;
        world.BuildInto(world.PersistentScene, () =>
        {
            var obj = new SceneObject(world, "TalkDataManager", active: false);
            gateway = new TalkDataManager { appId = "test", channelId = "test", _tkBeaconDataSo = data.TkBeaconData };
            obj.AddComponent(gateway);
            obj.SetActive(true);
        });
        gateway.InitSDK();
        return new AnalyticsLog(DesktopPhone.Of(world).Analytics, data.TkBeaconData);
    }

    /// <summary>The events sent so far: the field each was reported under, with its parameters.</summary>
    public IReadOnlyList<(string Field, IReadOnlyDictionary<string, string>? Param)> Events =>
        service.Sent.Select(e => (fieldOf.TryGetValue(e.Name, out var f) ? f : e.Name, e.Param)).ToList();

    /// <summary>The fields of the events sent so far, with the video answer after a colon where there is one ("onFailRevive:True").</summary>
    public IReadOnlyList<string> Fields =>
        Events.Select(e => e.Param != null && e.Param.TryGetValue("ADsuccess", out var ad) ? $"{e.Field}:{ad}" : e.Field).ToList();
}
