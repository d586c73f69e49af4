using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services;

/// <summary>The game's way to the phone: its activity and application, its UI thread and its platform version.</summary>
/// <remarks>Main thread only: the references are cached per world (the running one). Work that runs on another
/// thread keeps the activity it was given instead of asking here.</remarks>
public static class AndroidUtils
{
    sealed class Cache
    {
        public PhoneActivity? mainActivity;
        public PhoneContext? application, applicationContext;
    }

    static GameWorld World => GameWorld.Current ?? throw new InvalidOperationException("AndroidUtils is for the main thread of a running world");
    static Cache C => World.Local<Cache>();

    /// <summary>The current activity, fetched once and cached.</summary>
    public static PhoneActivity GetActivity() => C.mainActivity ??= DesktopPhone.Of(World).CurrentActivity;

    public static PhoneContext GetApplication() => C.application ??= GetActivity().getApplication();

    public static PhoneContext GetApplicationContext() => C.applicationContext ??= GetActivity().getApplicationContext();

    /// <summary>Runs <paramref name="cb"/> on the phone's UI thread (not the main thread).</summary>
    public static void RunOnUIThread(Action cb) => GetActivity().runOnUiThread(cb);

    /// <summary>The phone's platform version.</summary>
    public static int GetAndroidVersion() => DesktopPhone.SdkLevel;
}
