using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services;

/// <summary>Short toast messages on the phone.</summary>
public static class AndroidProcessData
{
    /// <summary>Writes <paramref name="text"/> to the log and shows it as a short toast; <paramref name="activity"/> null means the current one (main thread).</summary>
    public static void ToastShow(string text, PhoneActivity? activity)
    {
        Log.Info(text);
        activity ??= AndroidUtils.GetActivity();
        var context = activity.getApplicationContext();
        activity.runOnUiThread(() => Toast.makeText(context, toJavaString(text), Toast.LENGTH_SHORT).show());
    }

    /// <summary>Shows the text form of <paramref name="str"/> as a short toast, without a log line.</summary>
    public static void ToastStringShow(object? str, PhoneActivity? activity)
    {
        activity ??= AndroidUtils.GetActivity();
        var context = activity.getApplicationContext();
        activity.runOnUiThread(() => Toast.makeText(context, toJavaString(str?.ToString() ?? ""), Toast.LENGTH_SHORT).show());
    }

    /// <summary>The phone's string for <paramref name="text"/> (the desktop phone uses the same string).</summary>
    public static string toJavaString(string text) => text;
}
