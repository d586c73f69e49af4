using OrbitSiege.Engine.Core;
using OrbitSiege.Game.Services.Desktop;

namespace OrbitSiege.Game.Services;

/// <summary>A diagnostic component: on its first frame it shows four sample toasts, both toast routines with and without an activity.</summary>
/// <remarks>Nothing in the game adds it; a tool or a test puts it on an object to see the phone's toasts work end to end.</remarks>
public sealed class Test_AndroidProcessData : Component
{
    public PhoneActivity? activity;

    protected override void Start()
    {
        activity = AndroidUtils.GetActivity();
        AndroidProcessData.ToastShow("测试 Test_AndroidProcessData", activity);
        AndroidProcessData.ToastStringShow("第二种方式 测试 Test_AndroidProcessData", activity);
        AndroidProcessData.ToastShow("测试 Test_AndroidProcessData", null);
        AndroidProcessData.ToastStringShow("第二种方式 测试 Test_AndroidProcessData", null);
    }
}
