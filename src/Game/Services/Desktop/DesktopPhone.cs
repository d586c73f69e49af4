using System.Collections.Concurrent;
using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Services;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>
/// The phone the store edition talks to, played on the desktop: a real UI thread, one thread per store SDK, a screen
/// over every scene for toasts and the SDKs' own pages, and the permissions. One per world.
/// </summary>
/// <remarks>
/// <para>Work posted to the phone's threads runs there, and their answers reach the game only through the main-thread
/// queue (<see cref="ThreadUtil"/>), exactly as on a phone. So that a seeded run (and a replay) takes the same path
/// every time, the phone lets each frame begin only once its threads are idle: an answer to work posted in one frame
/// is queued before the next frame's dispatch, never a frame early or late.</para>
/// <para>The SDK pages (the video player, the exit dialog) and toasts are drawn on the main thread: the SDK threads
/// hand them to <see cref="PostToScreen"/>, which the phone runs at the start of the next frame.</para>
/// </remarks>
public sealed class DesktopPhone : IEngineSystem
{
    /// <summary>The phone's platform version (its SDK level), a constant of the desktop phone.</summary>
    public const int SdkLevel = 33;
    /// <summary>Longest wait for the phone's threads at the start of a frame before the frame goes on without them.</summary>
    public static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(5);

    readonly ConcurrentQueue<Action> screenWork = new();
    readonly ConcurrentDictionary<string, bool> granted = new(StringComparer.Ordinal);
    PhoneScreen? screen;
    int inFlight;
    GameWorld world = null!;

    public DesktopPhone()
    {
        UiThread = new PhoneThread(this, "phone UI thread");
        AdSdkThread = new PhoneThread(this, "ad SDK thread");
        AccountSdkThread = new PhoneThread(this, "account SDK thread");
        AnalyticsSdkThread = new PhoneThread(this, "analytics SDK thread", settles: false);
        CurrentActivity = new PhoneActivity(this);
        Ads = new LocalAdService(this);
        Account = new LocalAccountService(this);
        Analytics = new LocalAnalyticsService(this);
    }

    /// <summary>After the interface's pointer events, before the bot and the scene loader.</summary>
    public int Order => SystemOrder.Dispatch;

    /// <summary>The phone of <paramref name="world"/>; fails when none was attached.</summary>
    public static DesktopPhone Of(GameWorld world) => world.System<DesktopPhone>();

    /// <summary>Gives <paramref name="world"/> its phone (a second call returns the same phone).</summary>
    public static DesktopPhone Attach(GameWorld world)
    {
        if (world.TryGetSystem<DesktopPhone>() is { } phone) return phone;
        phone = new DesktopPhone();
        world.AddSystem(phone);
        return phone;
    }

    public GameWorld World => world;

    /// <summary>The Android UI thread of the phone.</summary>
    public PhoneThread UiThread { get; }
    public PhoneThread AdSdkThread { get; }
    public PhoneThread AccountSdkThread { get; }
    public PhoneThread AnalyticsSdkThread { get; }

    /// <summary>The activity the game runs in.</summary>
    public PhoneActivity CurrentActivity { get; }

    /// <summary>The local rewarded-video service (the store's ad SDK).</summary>
    public LocalAdService Ads { get; }
    /// <summary>The local account service (the store's account SDK).</summary>
    public LocalAccountService Account { get; }

    /// <summary>The local analytics service (the analytics SDK).</summary>
    public LocalAnalyticsService Analytics { get; }

    /// <summary>How the stand-in services behave (video length, failing loads, the login answer); from the build settings.</summary>
    public StandInSettings StandIns { get; set; } = new();

    /// <summary>The screen if it was built, else null (never builds it).</summary>
    public PhoneScreen? BuiltScreen => Component.Alive(screen) ? screen : null;

    /// <summary>The screen over every scene (toasts, SDK pages); built on first use. Main thread only.</summary>
    public PhoneScreen Screen => Component.Alive(screen) ? screen! : screen = PhoneScreen.Create(world);

    void IEngineSystem.Attach(GameWorld w) => world = w;

    void IEngineSystem.EarlyUpdate(GameWorld w)
    {
        Settle();
        while (screenWork.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Error($"phone screen: {e.GetType().Name}: {e.Message}"); }
        }
    }

    void IEngineSystem.Dispose(GameWorld w)
    {
        UiThread.Stop();
        AdSdkThread.Stop();
        AccountSdkThread.Stop();
        AnalyticsSdkThread.Stop();
    }

    /// <summary>Waits until every piece of work posted to the phone's threads has run (it may post more, which is waited for too).</summary>
    /// <returns>False when the threads were still busy after <see cref="SettleTimeout"/>.</returns>
    public bool Settle()
    {
        if (Volatile.Read(ref inFlight) == 0) return true;
        if (SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == 0, SettleTimeout)) return true;
        Log.Warning($"phone: its threads are still busy after {SettleTimeout.TotalSeconds:0} s; the frame goes on");
        return false;
    }

    internal void BeginWork() => Interlocked.Increment(ref inFlight);
    internal void EndWork() => Interlocked.Decrement(ref inFlight);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame (SDK pages, toasts); safe from any thread.</summary>
    public void PostToScreen(Action action) => screenWork.Enqueue(action);

    /// <summary>Whether a permission was granted.</summary>
    public bool CheckSelfPermission(string permission) => granted.ContainsKey(permission);

    /// <summary>Asks the user for permissions in one request; the desktop grants them all.</summary>
    public void RequestPermissions(IReadOnlyList<string> permissions)
    {
        Log.Info($"phone: permissions requested: {string.Join(", ", permissions)}");
        foreach (var p in permissions) granted[p] = true;
    }

    /// <summary>Ends the application; toasts on screen are shown to their end first, as a phone keeps them after the app is gone. Main thread only.</summary>
    public void QuitApplication() => Screen.QuitWhenToastsEnd();
}
