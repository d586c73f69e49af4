using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Services.Ads;

/// <summary>The ad front: every rewarded video of the game goes through it to the ad back end on its own object.</summary>
/// <remarks>It survives scene loads and creates the main-thread dispatcher the SDK answers come through. The back end
/// is armed only once the player has agreed to the privacy policy; until its SDK has started every video is refused.</remarks>
public sealed class AdsManager : ManagerSingleton<AdsManager>
{
    /// <summary>The back end found on this object when the manager was created.</summary>
    public IAdsInterface? ads;
    bool subscribed;

    protected override void OnInit()
    {
        World.DontDestroyOnLoad(SceneObject);
        ThreadUtil.CreateIns();
        ads = GetComponent<IAdsInterface>();
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        if (PlayerManager.Instance is { IsAgreePolicy: true }) InitSDK();
        else
        {
            PlayerManager.OnAgreePolicyEvent += InitSDK;
            subscribed = true;
        }
    }

    protected override void OnDestroyIns()
    {
        if (subscribed) PlayerManager.OnAgreePolicyEvent -= InitSDK;
        subscribed = false;
    }

    public void InitSDK() => ads?.Init();

    public void LoadRewardVideo(Action<bool, int>? loadCb)
    {
        if (ads != null) ads.LoadRewardVideo(loadCb);
        else loadCb?.Invoke(false, 0);
    }

    public void ShowRewardVideo(Action<bool, int>? showCb)
    {
        if (ads != null) ads.ShowRewardVideo(showCb);
        else showCb?.Invoke(false, 0);
    }
}
