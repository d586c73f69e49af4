using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services.Account;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Analytics;
using OrbitSiege.Game.Services.Consent;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services;

/// <summary>Puts the phone's services into the start scene: the ad front with its back end, the store account, the analytics gateway and the consent panel.</summary>
/// <remarks>Build it after the save store: a returning player's consent is known then, and a first visit's panel is
/// handed to the store before its first frame opens it.</remarks>
public static class ServicesBuilder
{
    /// <param name="store">The save store built just before (its creation hook may not have run yet, so it is handed over rather than looked up).</param>
    public static void Build(GameWorld world, GameData data, PlayerManager? store)
    {
        var settings = data.BuildSettings;
        DesktopPhone.Of(world).StandIns = settings.standIns;

        if (store != null) store.policyPannel = PolicyPanelLayout.Template(settings.legal);

        // the front takes the back end of its own object when it is created
        var ads = new SceneObject(world, "AdsManager", active: false);
        ads.AddComponent(new KorvathAds
        {
            appId = settings.ads.appId,
            appName = settings.ads.appName,
            debugMode = settings.ads.debugMode,
            rewardVideoId = settings.ads.rewardVideoId,
            mediationSdkClass = settings.ads.mediationSdkClass,
        });
        ads.AddComponent<AdsManager>();
        ads.SetActive(true);

        new SceneObject(world, "KorvathManager").AddComponent<KorvathManager>();

        var analytics = new SceneObject(world, "TalkDataManager", active: false);
        analytics.AddComponent(new TalkDataManager
        {
            appId = settings.analytics.appId,
            channelId = settings.analytics.channelId,
            _tkBeaconDataSo = data.TkBeaconData,
        });
        analytics.SetActive(true);
    }
}
