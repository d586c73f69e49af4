using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services;

/// <summary>Shows a toast; nothing in the game calls it, it is there for tools and diagnostics.</summary>
public sealed class SysToasterManager : ManagerSingleton<SysToasterManager>
{
    public PhoneActivity? activity;

    public void ShowToaster(string message)
    {
        activity = AndroidUtils.GetActivity();
        AndroidProcessData.ToastStringShow(message, null);
    }
}
