using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Ads;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Menus;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Services.Account;

/// <summary>The store account: logs in once consent is given, starts the ad SDK after a successful login, quits after a failed one, and opens the store's exit dialog on back at the main view.</summary>
/// <remarks>The SDK calls run on the phone's UI thread and its answers come on the SDK's thread; the quit is always
/// handed to the main thread. The login runs once per run; there is no retry and no logout.</remarks>
public sealed class KorvathManager : ManagerSingleton<KorvathManager>
{
    public const string LoginFailToast = "message.loginFailed";
    // read on the main thread when the login starts: the failure is answered on the phone's thread
    string loginFailText = "";

    KvCommplatform? kvComPlatformIns;
    bool subscribed, loginStarted;
    ThreadUtil dispatcher = null!;
    PhoneActivity activity = null!;
    KorvathAds? ads;
    Action? loginFailAction;

    /// <summary>True once the login was asked for.</summary>
    public bool LoginStarted => loginStarted;

    /// <summary>The login answers so far (main-thread copy, for tests and reports).</summary>
    public int LastLoginCode { get; private set; } = int.MinValue;

    protected override void OnInit()
    {
        dispatcher = ThreadUtil.CreateIns();
        activity = AndroidUtils.GetActivity();
        UIMainViewEvent.OnBackAtMainView += OnBackKey;
        if (PlayerManager.Instance is { IsAgreePolicy: true }) InitSDK();
        else
        {
            PlayerManager.OnAgreePolicyEvent += InitSDK;
            subscribed = true;
        }
    }

    protected override void OnDestroyIns()
    {
        UIMainViewEvent.OnBackAtMainView -= OnBackKey;
        if (subscribed) PlayerManager.OnAgreePolicyEvent -= InitSDK;
        subscribed = false;
    }

    KvCommplatform Platform => kvComPlatformIns ??= KvCommplatform.getInstance(activity);

    /// <summary>Tells the account SDK that the user agreed, then logs in, on the phone's UI thread.</summary>
    public void InitSDK()
    {
        if (loginStarted) return;
        loginStarted = true;
        loginFailText = Locale.Of(World).Get(LoginFailToast);
        // the ad back end is taken here, on the main thread, for the login answer that comes on the SDK's thread
        ads = KorvathAds.Instance;
        var platform = Platform;
        var act = activity;
        act.runOnUiThread(() =>
        {
            Log.Info("Agree Policy");
            platform.onUserAgreed(act);
            Log.Info("Login Kv");
            platform.kvLogin(act, new OnLoginProcessListener(this));
        });
    }

    /// <summary>The back key at the main view: the store's exit dialog.</summary>
    public void OnBackKey()
    {
        var platform = Platform;
        var act = activity;
        act.runOnUiThread(() => platform.kvAppExit(act, new OnExitListener(this)));
    }

    void OnLoginSuccess()
    {
        Log.Info("On Login Success");
        if (ads != null) ads.InitSDK();
        else dispatcher.Queue(() => { KorvathAds.Instance?.InitSDK(); });
    }

    void OnLoginFail()
    {
        Log.Info("On Login Fail");
        var act = activity;
        activity.runOnUiThread(loginFailAction ??= () =>
        {
            Log.Info("Login Fail Toast");
            Toast.makeText(act.getApplicationContext(), loginFailText, Toast.LENGTH_SHORT).show();
            dispatcher.Queue(Quit);
        });
    }

    void Quit()
    {
        Log.Info("quit");
        DesktopPhone.Of(World).QuitApplication();
    }

    /// <summary>The login answer, once per login, on the SDK's thread.</summary>
    sealed class OnLoginProcessListener(KorvathManager mgr) : IOnLoginProcessCallbacks
    {
        public void finishLoginProcess(int code, object? agr1)
        {
            Log.Info(string.Format("finishLoginProcess, code:{0}", code));
            mgr.dispatcher.Queue(() => mgr.LastLoginCode = code);
            switch (code)
            {
                case KvErrorCode.KV_KORVATH_GAMECENTER_SUCCESS: mgr.OnLoginSuccess(); break;
                case KvErrorCode.KV_KORVATH_GAMECENTER_ERROR_ACTION_EXECUTED: break;
                default: mgr.OnLoginFail(); break;
            }
        }
    }

    /// <summary>The exit dialog's answer, on the SDK's thread.</summary>
    sealed class OnExitListener(KorvathManager mgr) : IOnExitCallbacks
    {
        public void onExit(int code)
        {
            if (code == KvErrorCode.KV_KORVATH_EXIT) mgr.dispatcher.Queue(mgr.Quit);
        }
    }
}
