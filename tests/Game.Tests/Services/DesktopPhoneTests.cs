/*
 * Exercises the desktop phone on a headless host: work handed to its UI and ad SDK threads,
 * toasts, quitting and the cached activity. DesktopPhone.Attach ties a phone to a world, after
 * which the static AndroidUtils and AndroidProcessData calls reach the phone of the current world.
 * Work runs on the phone's threads and comes back through ThreadUtil's queue, which the main
 * thread empties during a frame. Tests therefore run frames or RunUntilAnswered before they look
 * at the screen.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.Services.Desktop;
using OrbitSiege.Game.UI.Battle;

namespace OrbitSiege.Game.Tests.Services;

public class DesktopPhoneTests
{
    [Fact]
    public void Work_for_the_UI_thread_runs_off_the_main_thread_and_its_answer_lands_in_the_next_frame()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        // The queue must exist before the work is posted, because the last step below hands its
        // answer to it.
        var util = ThreadUtil.CreateIns();
        var phone = DesktopPhone.Attach(world);
        host.Frame();
        int main = Environment.CurrentManagedThreadId;
        int uiThread = 0, sdkThread = 0;
        // -1 stands for no answer yet, a value the frame count does not take.
        long answeredIn = -1;
        // The work crosses three threads: the UI thread posts to the ad SDK thread, which queues
        // the answer for the main thread. Each step notes where it ran, and the asserts require
        // three different thread ids.
        AndroidUtils.RunOnUIThread(() =>
        {
            uiThread = Environment.CurrentManagedThreadId;
            Thread.Sleep(30); // a slow phone: the next frame still waits for the answer
            phone.AdSdkThread.Post(() =>
            {
                sdkThread = Environment.CurrentManagedThreadId;
                util.Queue(() => answeredIn = world.Clock.FrameCount);
            });
        });
        long posted = world.Clock.FrameCount;
        host.Frame();
        // The answer must land in the very next frame: if the count was 1 when the work was
        // posted, answeredIn must be 2, in spite of the 30 ms sleep.
        Assert.Equal(posted + 1, answeredIn);
        Assert.NotEqual(main, uiThread);
        Assert.NotEqual(main, sdkThread);
        Assert.NotEqual(uiThread, sdkThread);
    }

    [Fact]
    public void The_diagnostic_component_shows_its_four_sample_toasts_in_order_on_its_first_frame()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        var phone = DesktopPhone.Attach(world);
        var probe = new SceneObject(world, "Test_AndroidProcessData").AddComponent<Test_AndroidProcessData>();
        host.Frame();
        Assert.Same(phone.CurrentActivity, probe.activity);
        // the toasts come through the phone's UI thread: wait for them in real time
        Assert.True(host.RunUntilAnswered(() => phone.Screen.Toasts.Count() >= 4), "the four toasts never came");
        // The component shows the same two messages twice, so the order and the repeats are both
        // checked.
        Assert.Equal(["测试 Test_AndroidProcessData", "第二种方式 测试 Test_AndroidProcessData",
                      "测试 Test_AndroidProcessData", "第二种方式 测试 Test_AndroidProcessData"], phone.Screen.Toasts);
    }

    [Fact]
    public void A_toast_is_drawn_over_every_scene_for_two_seconds_of_real_time_even_on_a_frozen_game()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        var phone = DesktopPhone.Attach(world);
        // With game time stopped, a toast timed by the scaled clock would stay up and fail the
        // last assert.
        world.Clock.TimeScale = 0f;
        AndroidProcessData.ToastShow("登录失败，尝试重新打开试试", null);
        // the toast comes through the phone's UI thread; its two seconds start when it is on screen
        Assert.True(host.RunUntilAnswered(() => phone.Screen.Toasts.Any()), "the toast never came");
        Assert.Equal(["登录失败，尝试重新打开试试"], phone.Screen.Toasts);
        // Being in the persistent scene lets the toast survive a change of scene, and the higher
        // sort order puts it above the battle's HUD.
        Assert.Same(world.PersistentScene, phone.Screen.SceneObject.Scene);
        var canvas = phone.Screen.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder > BattleHud.SortOrder);
        // 1.9 and then 0.2 more seconds bracket the limit: the toast is still there just before
        // two seconds and gone at 2.1.
        host.RunSeconds(1.9f);
        Assert.Single(phone.Screen.Toasts);
        host.RunSeconds(0.2f);
        Assert.Empty(phone.Screen.Toasts);
    }

    [Fact]
    public void Quitting_waits_for_the_toasts_on_screen()
    {
        var host = new HeadlessHost();
        using var world = host.World;
        var phone = DesktopPhone.Attach(world);
        AndroidProcessData.ToastStringShow("bye", null);
        Assert.True(host.RunUntilAnswered(() => phone.Screen.Toasts.Any()), "the toast never came");
        host.Frame();
        phone.QuitApplication();
        host.Frame();
        // QuitApplication only asks for the end: with a toast still showing, the world must not
        // have taken up the request a frame later.
        Assert.False(world.QuitRequested);
        Assert.True(host.RunUntil(() => host.QuitRequested, 200));
        Assert.Empty(phone.Screen.Toasts);
    }

    [Fact]
    public void The_platform_version_is_a_constant_and_the_activity_references_are_cached_per_world()
    {
        using var a = StandardWorld.Create();
        DesktopPhone.Attach(a);
        var activityA = AndroidUtils.GetActivity();
        Assert.Same(activityA, AndroidUtils.GetActivity());
        Assert.Same(activityA.getApplicationContext(), AndroidUtils.GetApplicationContext());
        // The second world is made while the first is still alive, so a different activity proves
        // that the cache goes by world and is not one shared static value.
        using var b = StandardWorld.Create();
        DesktopPhone.Attach(b);
        Assert.NotSame(activityA, AndroidUtils.GetActivity());
        Assert.Equal(DesktopPhone.SdkLevel, AndroidUtils.GetAndroidVersion());
    }
}
