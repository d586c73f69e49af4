using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Raylib;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.Tests.Window;

/// <summary>A click whose press and release both fall between two frames still clicks, in the real window.</summary>
[Collection(ProcessWide.Name)]
public class QuickClickTests
{
    /// <summary>Sends pointer events through the X server's test extension, as a test tool would.</summary>
    sealed unsafe class FakePointer : IDisposable
    {
        readonly IntPtr c;
        readonly byte opcode;
        readonly uint root;

        public FakePointer()
        {
            c = XcbClicks.xcb_connect(Environment.GetEnvironmentVariable("DISPLAY"), out _);
            opcode = XcbClicks.Opcode(c, "XTEST");
            var it = XcbClicks.xcb_setup_roots_iterator(XcbClicks.xcb_get_setup(c));
            root = *(uint*)it.data;
        }

        public bool Available => opcode != 0;

        void Fake(byte type, byte detail, short x = 0, short y = 0)
        {
            // XTestFakeInput: opcode, 2, length 9, type, detail, time 0 (now), root, pads, root x and y, device 0
            byte* req = stackalloc byte[36];
            new Span<byte>(req, 36).Clear();
            req[0] = opcode; req[1] = 2; *(ushort*)(req + 2) = 9;
            req[4] = type; req[5] = detail;
            *(uint*)(req + 12) = root;
            *(short*)(req + 24) = x; *(short*)(req + 26) = y;
            XcbClicks.Send(c, req, 36, isVoid: true);
        }

        public void MoveTo(Vector2 p) { Fake(6, 0, (short)p.X, (short)p.Y); XcbClicks.xcb_flush(c); }
        public void Press() { Fake(4, 1); XcbClicks.xcb_flush(c); }
        public void Release() { Fake(5, 1); XcbClicks.xcb_flush(c); }
        /// <summary>Press and release in one write: the window's next poll sees both.</summary>
        public void QuickClick() { Fake(4, 1); Fake(5, 1); XcbClicks.xcb_flush(c); }

        public void Dispose() => XcbClicks.xcb_disconnect(c);
    }

    [WindowFact]
    public void AClickBetweenTwoFramesClicksOnceAndAHeldClickIsNotCountedTwice()
    {
        using var world = StandardWorld.Create();
        var canvas = Canvas.Create(world, "UI", new Vector2(1280, 720));
        var rect = UIRect.Create("Button", canvas.Transform).Place(Vector2.Zero, new Vector2(400, 300));
        rect.SceneObject.AddComponent<Image>().Color = new Vector4(0.2f, 0.5f, 0.9f, 1f);
        int clicks = 0;
        rect.SceneObject.AddComponent<Button>().OnClick += () => clicks++;

        using var host = new RaylibHost(world, new RaylibHostOptions { Mute = true, TargetFps = 30 });
        using var pointer = new FakePointer();
        Assert.True(pointer.Available, "the X server has no test extension");
        void Frames(int n) { for (int i = 0; i < n; i++) host.RunFrame(); }
        // the X server hands the fake events to the window in its own time: wait for them in real time
        void FramesUntil(Func<bool> seen, string what)
        {
            var watch = Stopwatch.StartNew();
            while (!seen() && watch.Elapsed < RealTime.Bound) host.RunFrame();
            Assert.True(seen(), what);
        }
        void PointAt(Vector2 inWindow)
        {
            pointer.MoveTo(RL.GetWindowPosition() + inWindow);
            FramesUntil(() => Vector2.Distance(RL.GetMousePosition(), inWindow) < 1f, $"the pointer never reached {inWindow}");
        }
        Frames(3);
        PointAt(new Vector2(640, 360));
        Frames(4);

        for (int i = 1; i <= 3; i++)
        {
            pointer.QuickClick();
            FramesUntil(() => clicks >= i, $"quick click {i} never arrived");
            Frames(4);
            Assert.Equal(i, clicks);
        }

        pointer.Press();
        FramesUntil(() => RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left), "the press never arrived");
        Frames(4);
        Assert.Equal(3, clicks);
        pointer.Release();
        FramesUntil(() => clicks >= 4, "the release never arrived");
        Frames(4);
        Assert.Equal(4, clicks);

        // a quick click beside the button clicks nothing; the pointer's way back comes after it, so once the window
        // has seen the pointer back on the button it has seen the click too
        PointAt(new Vector2(60, 60));
        Frames(3);
        pointer.QuickClick();
        Frames(4);
        PointAt(new Vector2(640, 360));
        Frames(4);
        Assert.Equal(4, clicks);
    }
}
