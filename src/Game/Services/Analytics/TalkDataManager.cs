using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services.Analytics;

/// <summary>The one gateway to the analytics service: started once the player has agreed to the privacy policy, it forwards events and drops them before.</summary>
/// <remarks>Without an application id or a channel id it never starts. It survives scene loads, so one gateway serves
/// the menus and the battles. Main thread only.</remarks>
public sealed class TalkDataManager : ManagerSingleton<TalkDataManager>
{
    public string appId = "";
    public string channelId = "";
    public TKBeaconDataSO? _tkBeaconDataSo;
    bool isInit, subscribed;
    LocalAnalyticsService sdk = null!;

    public TKBeaconDataSO? TkBeaconDataSo => _tkBeaconDataSo;

    /// <summary>True once the analytics service was started.</summary>
    public bool IsInit => isInit;

    protected override void OnInit()
    {
        World.DontDestroyOnLoad(SceneObject);
        sdk = DesktopPhone.Of(World).Analytics;
        sdk.DataFolder ??= SaveFolder.Of(World).Path;
        if (PlayerManager.Instance is { IsAgreePolicy: true })
        {
            Log.Info("Agree Policy");
            InitSDK();
        }
        else
        {
            Log.Info("Agree Policy Event");
            PlayerManager.OnAgreePolicyEvent += InitSDK;
            subscribed = true;
        }
    }

    public void InitSDK()
    {
        if (isInit || string.IsNullOrEmpty(appId) || string.IsNullOrEmpty(channelId)) return;
        Log.Info("Init TK Data, ChannelId: " + channelId);
        sdk.start(appId, channelId);
        sdk.setUserProfile(sdk.getDeviceId());
        isInit = true;
    }

    /// <summary>Sends one event under its name; dropped silently before the start.</summary>
    public void SendCustomEvent(string eventId, IReadOnlyDictionary<string, string>? param)
    {
        if (isInit) sdk.onEvent(eventId, param);
    }

    /// <summary>Reports the event named by <paramref name="eventField"/> (its field of the event-name record, "onCardRefresh"),
    /// if the gateway exists; without one nothing is sent.</summary>
    public static void Report(string eventField, IReadOnlyDictionary<string, string>? param = null)
    {
        Instance?.SendEventOf(eventField, param);
    }

    /// <summary>Sends the event named by its field of the event-name record; the designers' name for it is sent.</summary>
    public void SendEventOf(string eventField, IReadOnlyDictionary<string, string>? param)
    {
        string? name = _tkBeaconDataSo?.NameOf(eventField);
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"analytics: no event name for \"{eventField}\"");
            return;
        }
        SendCustomEvent(name, param);
    }

    protected override void OnDestroyIns()
    {
        Log.Info("End TK Data");
        sdk.end();
        if (subscribed) PlayerManager.OnAgreePolicyEvent -= InitSDK;
        subscribed = false;
    }
}
