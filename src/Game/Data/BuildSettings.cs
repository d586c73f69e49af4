using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Data;

/// <summary>Settings of the build: the store SDKs' identities, the legal pages and how the desktop stand-ins behave (build-settings.json).</summary>
public sealed class BuildSettings
{
    public AdSettings ads = new();
    public AnalyticsSettings analytics = new();
    /// <summary>The legal pages: absolute http, https or file addresses, or paths below the assets folder.</summary>
    public LegalPages legal = new();
    public StandInSettings standIns = new();
}

/// <summary>The ad SDK's identity of the application and its rewarded-video placement.</summary>
public sealed class AdSettings
{
    public string appId = "";
    public string appName = "";
    /// <summary>The placement of the rewarded videos.</summary>
    public string rewardVideoId = "";
    /// <summary>Runs the ad SDK in its debug mode (a warning is logged: never ship it on).</summary>
    public bool debugMode;
    /// <summary>The mediated ad network's SDK class asked for its permissions.</summary>
    public string mediationSdkClass = "";
}

/// <summary>The analytics application and distribution channel; with either empty no event is sent.</summary>
public sealed class AnalyticsSettings
{
    public string appId = "";
    public string channelId = "";
}

/// <summary>How the desktop stand-ins of the phone's services answer.</summary>
public sealed class StandInSettings
{
    /// <summary>Length of a rewarded video (real seconds in the window, the headless clock's seconds headless).</summary>
    public float rewardVideoSeconds = 15f;
    /// <summary>Every video load answers an error (to try the refusals).</summary>
    public bool adLoadFails;
    /// <summary>The account login's answer code: 0 logs in; any other code takes the failure path.</summary>
    public int loginResultCode;
}
