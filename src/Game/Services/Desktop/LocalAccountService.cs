using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The desktop phone's account service: the work behind the account SDK's calls, answering on the SDK's thread.</summary>
/// <remarks>A login answers the code of the build settings (0, success, as shipped); the exit dialog is a confirm dialog
/// on the phone's screen whose confirm answers the SDK's exit code and whose cancel answers <see cref="ExitCancelled"/>.</remarks>
public sealed class LocalAccountService
{
    /// <summary>The player confirmed the exit dialog (the SDK's code).</summary>
    public const int ExitConfirmed = 10001;
    /// <summary>The player cancelled the exit dialog.</summary>
    public const int ExitCancelled = 10002;

    readonly DesktopPhone phone;
    volatile bool agreed;
    int logins;

    internal LocalAccountService(DesktopPhone phone) => this.phone = phone;

    internal KvCommplatform? Platform { get; set; }

    /// <summary>True once the user's consent reached the SDK.</summary>
    public bool UserHasAgreed => agreed;
    /// <summary>Logins asked for so far.</summary>
    public int Logins => Volatile.Read(ref logins);
    /// <summary>The exit dialog on screen, or null. Main thread only.</summary>
    public ExitDialog? OpenDialog { get; internal set; }

    internal void UserAgreed() => phone.AccountSdkThread.Post(() => agreed = true);

    internal void Login(IOnLoginProcessCallbacks listener)
    {
        Interlocked.Increment(ref logins);
        phone.AccountSdkThread.Post(() =>
        {
            // the store refuses a login of a user who has not agreed to its terms
            int code = agreed ? phone.StandIns.loginResultCode : KvErrorCode.KV_KORVATH_GAMECENTER_ERROR_LOGIN_FAIL;
            listener.finishLoginProcess(code, null);
        });
    }

    internal void Exit(IOnExitCallbacks listener) => phone.PostToScreen(() =>
    {
        if (Component.Alive(OpenDialog))
        {
            // back on an open dialog closes it, as on the phone: both requests hear a cancel
            OpenDialog!.Cancel();
            phone.AccountSdkThread.Post(() => listener.onExit(ExitCancelled));
            return;
        }
        OpenDialog = ExitDialog.Open(phone, code =>
        {
            OpenDialog = null;
            phone.AccountSdkThread.Post(() => listener.onExit(code));
        });
    });
}
