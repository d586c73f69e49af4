using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Tests.Services;

/// <summary>A world with a save store in memory and the phone's services as the start scene builds them, on the headless clock.</summary>
public sealed class ServicesRig : IDisposable
{
    public static GameData Data => TestData.Shipped;

    public ServicesRig(StandInSettings? standIns = null, bool consentNow = false, string? saveFolder = null)
    {
        Host = new HeadlessHost();
        World = Host.World;
        SaveFolder.Of(World).Path = saveFolder;
        Store = new SceneObject(World, "PlayerManager").AddComponent<PlayerManager>();
        DesktopPhone.Attach(World);
        ServicesBuilder.Build(World, Data, Store);
        Phone = DesktopPhone.Of(World);
        Phone.StandIns = standIns ?? new StandInSettings { rewardVideoSeconds = 1f };
        Host.Frame();
        if (consentNow) Consent();
    }

    public HeadlessHost Host { get; }
    public GameWorld World { get; }
    public PlayerManager Store { get; }
    public DesktopPhone Phone { get; }
    public AdsManager Ads => AdsManager.Instance!;
    public KorvathAds Back => KorvathAds.Instance!;

    /// <summary>Agrees to the privacy policy and runs until the ad SDK has started.</summary>
    public void Consent()
    {
        Store.OnAgreePolicy();
        Answered(() => Back.SdkInit, "the ad SDK did not start after consent");
    }

    /// <summary>Runs frames until an answer of the phone's threads is there (bounded in real time: see <see cref="RealTime"/>).</summary>
    public void Answered(Func<bool> answered, string what, int frames = 0) =>
        Assert.True(Host.RunUntilAnswered(answered, frames), what);

    public VideoPlayer? Video => Phone.Screen.Page<VideoPlayer>();

    /// <summary>Runs until a video is on screen.</summary>
    public VideoPlayer WaitForVideo()
    {
        Answered(() => Video != null, "no video came on screen");
        return Video!;
    }

    /// <summary>Plays the video on screen to its end and closes it.</summary>
    public void WatchVideo()
    {
        var video = WaitForVideo();
        Assert.True(Host.RunUntil(() => video.IsCompleted, 600), "the video did not play to its end");
        video.OnClose();
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>A new save folder holding one level record: a returning player, whose consent stands.</summary>
    public static string ReturningPlayerFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orbitsiege-returning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PlayerManager.levelDataListStoreKey),
            """{"levelChallengeDatalist":[{"variantID":"01A","levelDifficulty":0,"levelResult":{"levelClean":true,"noWounded":false,"withinTime":false,"healthLeft":false},"isUnlock":true}]}""");
        return folder;
    }

    public void Dispose() => World.Dispose();
}
