namespace OrbitSiege.Game.Services.Desktop;

// The store's account SDK as the game calls it, on the desktop phone: the platform object with its consent, login
// and exit calls, and the two listener interfaces. The work is done by the phone's local account service, and the
// answers come from the account SDK's own thread.

/// <summary>Login answer, once per login, on the SDK's thread.</summary>
public interface IOnLoginProcessCallbacks
{
    void finishLoginProcess(int code, object? agr1);
}

/// <summary>Exit-dialog answer, on the SDK's thread.</summary>
public interface IOnExitCallbacks
{
    void onExit(int code);
}

/// <summary>The account SDK's platform object.</summary>
public sealed class KvCommplatform
{
    readonly LocalAccountService service;

    KvCommplatform(LocalAccountService service) => this.service = service;

    /// <summary>The SDK's single platform object on this phone.</summary>
    public static KvCommplatform getInstance(PhoneActivity activity) => activity.Phone.Account.Platform ??= new KvCommplatform(activity.Phone.Account);

    /// <summary>Tells the SDK that the user accepted the privacy terms.</summary>
    public void onUserAgreed(PhoneActivity activity) => service.UserAgreed();

    /// <summary>Logs in; <paramref name="listener"/> hears the answer later.</summary>
    public void kvLogin(PhoneActivity activity, IOnLoginProcessCallbacks listener) => service.Login(listener);

    /// <summary>Shows the exit dialog; <paramref name="listener"/> hears the player's choice.</summary>
    public void kvAppExit(PhoneActivity activity, IOnExitCallbacks listener) => service.Exit(listener);
}
