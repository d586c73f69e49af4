/*
 * Tests the view manager on a headless host, with probe views that record their hook calls and a
 * loader that delivers templates after a set number of frames. OpenUI reserves its key in UIDict
 * with a null entry until the view arrives, whereas OpenUIMore creates views that the map never
 * holds. Most tests therefore act at a chosen moment, during the load or after it, run enough
 * frames for any late template to arrive, and compare the recorded calls with the map. Each test
 * builds its own Fixture, and with it its own world.
 */
using System.Numerics;
using OrbitSiege.Game.UI;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The view manager over the asynchronous loader: reserved keys, re-opens, closes while loading, messages.</summary>
public class ViewStackTests
{
    /// <summary>A view that writes down every hook call it gets.</summary>
    sealed class ProbeView : MainUIBase
    {
        /// <summary>
        /// Kept in call order, so one comparison proves which hooks ran, how often and in what
        /// sequence.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Decides whether the back key stops at this view or goes on to the one below.
        /// </summary>
        public bool consumeBack = true;
        /// <summary>
        /// Missing data is written as "open:null", which tells an open without data from no open at
        /// all.
        /// </summary>
        public override void OnOpen(object? uiData) => calls.Add("open:" + (uiData ?? "null"));
        public override void OnClose() => calls.Add("close");
        public override bool OnBackKey()
        {
            calls.Add("back");
            return consumeBack;
        }
    }

    /// <summary>
    /// Builds a world with a main canvas that carries the manager and a separate top canvas for
    /// messages and dialogs. The loadFrames argument sets how long a key stays reserved before its
    /// view appears.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameWorld World = StandardWorld.Create();
        public readonly HeadlessHost Host;
        public readonly MainUIManager Manager;
        public readonly Transform Top;
        public readonly AssetLoader Loader;

        public Fixture(int loadFrames = 1)
        {
            Host = new HeadlessHost(World);
            Loader = World.System<AssetLoader>();
            Loader.LoadFrames = loadFrames;
            foreach (var key in new[] { "A", "B", "C" })
                Loader.Register(key, new Template(key, o => { MenuStyle.Root(o); o.AddComponent<ProbeView>(); }));
            // Loads like the others but has no view component, so the manager gets an object that
            // it cannot open.
            Loader.Register("Bare", new Template("Bare", o => MenuStyle.Root(o)));
            MenuViews.Register(Loader);
            var top = Canvas.Create(World, "TopCanvas", UIPalette.ReferenceResolution, 0.5f, MenuStyle.TopSortOrder);
            Top = top.Transform;
            var canvas = Canvas.Create(World, "MainUI", UIPalette.ReferenceResolution, 0.5f, MenuStyle.SortOrder);
            // The canvas is off while the manager is added, so topCanvas is already set when the
            // object first becomes active with it.
            canvas.SceneObject.SetActive(false);
            Manager = canvas.SceneObject.AddComponent<MainUIManager>();
            Manager.topCanvas = Top;
            canvas.SceneObject.SetActive(true);
            Host.Frame();
        }

        /// <summary>
        /// Looks at direct children only and counts views that are open; one that is closed but not
        /// yet destroyed is left out.
        /// </summary>
        public List<T> Live<T>(Transform parent) where T : MainUIBase
        {
            var list = new List<T>();
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.GetComponent<T>() is { IsOpen: true } v) list.Add(v);
            return list;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The first call wins with both its data and its callback. The load takes three frames, so the
    /// third call, one frame later, still meets the reserved key.
    /// </summary>
    [Fact]
    public void TwoOpensInOneFrameMakeOneViewAndTheSecondCallIsDropped()
    {
        using var f = new Fixture(loadFrames: 3);
        var got = new List<string>();
        f.Manager.OpenUI("A", "first", openCb: _ => got.Add("cb1"));
        f.Manager.OpenUI("A", "second", openCb: _ => got.Add("cb2"));
        Assert.True(f.Manager.UIDict.ContainsKey("A"));
        Assert.Null(f.Manager.UIDict["A"]); // reserved while loading
        Assert.Empty(f.Live<ProbeView>(f.Manager.Transform));
        // a third call some frames later, still before the template arrives, is dropped as well
        f.Host.Frame();
        f.Manager.OpenUI("A", "third", openCb: _ => got.Add("cb3"));
        // With the frame already run this passes the three load frames, so a second or third view
        // would have turned up by now.
        f.Host.RunFrames(4);

        var views = f.Live<ProbeView>(f.Manager.Transform);
        var view = Assert.Single(views);
        Assert.Equal(new[] { "open:first" }, view.calls);
        Assert.Equal(new[] { "cb1" }, got);
        Assert.Same(view, f.Manager.GetUI("A"));
        Assert.Equal("A", view.uiName);
    }

    /// <summary>
    /// A re-open keeps the same object and runs close and then open on it with the new data. The
    /// callback of the second call does not run, since no new view is created.
    /// </summary>
    [Fact]
    public void OpeningAViewOnScreenReopensItInPlace()
    {
        using var f = new Fixture();
        f.Manager.OpenUI("A", "one");
        f.Host.RunFrames(2);
        var view = f.Live<ProbeView>(f.Manager.Transform).Single();
        bool cb = false;
        f.Manager.OpenUI("A", "two", openCb: _ => cb = true);
        f.Host.RunFrames(3);

        Assert.Same(view, f.Live<ProbeView>(f.Manager.Transform).Single());
        Assert.Equal(new[] { "open:one", "close", "open:two" }, view.calls);
        Assert.False(cb);
    }

    /// <summary>
    /// CloseUI frees the reserved key at once, but the load is still under way. The four frames
    /// that follow outlast it, which shows that the late template is thrown away and its callback
    /// dropped.
    /// </summary>
    [Fact]
    public void ClosingWhileLoadingNeverShowsTheViewAndALaterOpenLoadsAnew()
    {
        using var f = new Fixture(loadFrames: 2);
        bool cb = false;
        f.Manager.OpenUI("A", "lost", openCb: _ => cb = true);
        f.Host.Frame();
        f.Manager.CloseUI("A");
        Assert.False(f.Manager.UIDict.ContainsKey("A"));
        f.Host.RunFrames(4);
        Assert.Empty(f.Live<ProbeView>(f.Manager.Transform));
        Assert.False(cb);

        f.Manager.OpenUI("A", "again");
        f.Host.RunFrames(3);
        var view = Assert.Single(f.Live<ProbeView>(f.Manager.Transform));
        Assert.Equal(new[] { "open:again" }, view.calls);
    }

    /// <summary>
    /// Messages share one key yet live together, because OpenUIMore keeps them out of the map.
    /// Opening them a quarter of a second apart gives each a different closing time to check.
    /// </summary>
    [Fact]
    public void ThreeMessagesLiveSideBySideEachOnItsOwnTimer()
    {
        using var f = new Fixture();
        var opened = new List<(UIMessage view, double at)>();
        for (int i = 0; i < 3; i++)
        {
            // The callback stores the clock time at which the view opened, the start point for
            // measuring its life below.
            f.Manager.OpenUIMore(UIMessage.Key, "m" + i, top: true, openCb: v => opened.Add(((UIMessage)v, f.World.Clock.Time)));
            f.Host.RunSeconds(0.25f);
        }
        Assert.Equal(3, opened.Count);
        Assert.Equal(new[] { "m0", "m1", "m2" }, opened.Select(o => o.view.MessageValue));
        Assert.All(opened, o => Assert.Same(f.Top, o.view.Transform.Parent));
        Assert.Empty(f.Manager.UIDict);
        // the later ones stack under the earlier ones instead of over their text
        var tops = opened.Select(o => UIRect.Of(o.view.messageText!.Transform.Parent!.SceneObject).ScreenBounds.Y).ToList();
        Assert.True(tops[0] < tops[1] && tops[1] < tops[2]);

        // A message stays for destroyTime and then fades, and it counts as open until the fade is
        // over.
        float life = opened[0].view.destroyTime + UIMessage.FadeSeconds;
        var closedAt = new double?[3];
        // The closing times are sampled once per check, so a close can be seen slightly late; the
        // range below leaves more room above than below for that.
        Assert.True(f.Host.RunUntil(() =>
        {
            for (int i = 0; i < 3; i++)
                if (closedAt[i] == null && !opened[i].view.IsOpen) closedAt[i] = f.World.Clock.Time;
            return closedAt.All(c => c != null);
        }, 600), "a message never closed");
        for (int i = 0; i < 3; i++)
            Assert.InRange(closedAt[i]!.Value - opened[i].at, life - 0.02, life + 0.05);
    }

    [Fact]
    public void MessagesShowTextOnlyAndFadeBeforeClosing()
    {
        using var f = new Fixture();
        UIMessage? shown = null;
        f.Manager.OpenUIMore(UIMessage.Key, 42, top: true, openCb: v => shown = (UIMessage)v);
        f.Host.RunFrames(2);
        Assert.NotNull(shown);
        Assert.Equal("", shown!.MessageValue); // data that is not a text shows nothing and still closes
        Assert.Equal(1f, shown.anim!.Alpha);
        // Lands about halfway through the fade, where alpha must be strictly between shown and
        // gone. The full fade time that follows is then more than enough to close it.
        f.Host.RunSeconds(shown.destroyTime + UIMessage.FadeSeconds * 0.5f);
        Assert.InRange(shown.anim.Alpha, 0.05f, 0.95f);
        f.Host.RunSeconds(UIMessage.FadeSeconds);
        Assert.False(shown.IsOpen);
    }

    /// <summary>
    /// A view from OpenUIMore is closed by reference, since no key leads to it. Closing it must not
    /// disturb the entry of A, which is tracked.
    /// </summary>
    [Fact]
    public void ClosingAnUntrackedViewLeavesTheMapAlone()
    {
        using var f = new Fixture();
        f.Manager.OpenUI("A");
        ProbeView? loose = null;
        f.Manager.OpenUIMore("B", "x", openCb: v => loose = (ProbeView)v);
        f.Host.RunFrames(2);
        // A copy of the entries: the live map would only be compared with itself.
        var before = f.Manager.UIDict.ToList();
        f.Manager.CloseUI(loose);
        f.Host.Frame();
        Assert.Equal(new[] { "open:x", "close" }, loose!.calls);
        // Checked a frame after the close, by which time the closed view's object has been
        // destroyed.
        Assert.False(loose.IsAlive);
        Assert.Equal(before, f.Manager.UIDict.ToList());
        Assert.NotNull(f.Manager.GetUI("A"));
    }

    /// <summary>
    /// Sets up the three cases side by side: A loaded and live, B still reserved with null, and a
    /// message on the top canvas.
    /// </summary>
    [Fact]
    public void CloseAllClosesTheLiveViewDropsTheReservedOneAndKeepsMessages()
    {
        using var f = new Fixture(loadFrames: 3);
        f.Manager.OpenUI("A");
        f.Manager.OpenUIMore(UIMessage.Key, UIMessage.NotUnlocked, top: true);
        f.Host.RunFrames(4);
        var live = (ProbeView)f.Manager.GetUI("A")!;
        f.Manager.OpenUI("B");
        f.Host.Frame();
        Assert.Null(f.Manager.UIDict["B"]);

        f.Manager.CloseAll();
        Assert.Empty(f.Manager.UIDict);
        Assert.Equal(new[] { "open:null", "close" }, live.calls);
        // Five frames outlast the three that B needs, so B would show here if CloseAll had only
        // cleared the map.
        f.Host.RunFrames(5);
        Assert.False(live.IsAlive);
        Assert.Empty(f.Live<ProbeView>(f.Manager.Transform));
        Assert.Single(f.Live<UIMessage>(f.Top));
    }

    [Fact]
    public void SwitchingScreensClosesTheOldViewInTheNewViewsCallbackOnlyIfItStillExists()
    {
        using var f = new Fixture(loadFrames: 2);
        f.Manager.OpenUI("A");
        f.Host.RunFrames(3);
        var main = (ProbeView)f.Manager.GetUI("A")!;
        // The old view is closed once the new one has opened, so the screen is not empty while B
        // loads.
        f.Manager.OpenUI("B", openCb: _ => { if (main.IsOpen) main.CloseUI(); });
        f.Host.RunFrames(3);
        Assert.False(f.Manager.UIDict.ContainsKey("A"));
        Assert.NotNull(f.Manager.GetUI("B"));
        Assert.Equal(new[] { "open:null", "close" }, main.calls);

        // the old view went meanwhile: the callback finds nothing to close
        var b = (ProbeView)f.Manager.GetUI("B")!;
        f.Manager.OpenUI("C", openCb: _ => { if (b.IsOpen) b.CloseUI(); });
        // B closes at once while C is still loading. When the callback of C runs, the IsOpen check
        // stops it, and the single "close" in the calls of B proves that it was not closed twice.
        f.Manager.CloseUI("B");
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "open:null", "close" }, b.calls);
        Assert.NotNull(f.Manager.GetUI("C"));
    }

    /// <summary>
    /// A failed load does not clear its entry: the key stays in the map with null, just as during
    /// loading, and further opens would be dropped. Neither kind of failure runs the callback.
    /// </summary>
    [Fact]
    public void FailedLoadsLeaveNothingOnScreenAndKeepTheKeyReservedUntilReleased()
    {
        using var f = new Fixture();
        Log.ClearRecent();
        bool cb = false;
        f.Manager.OpenUI("NoSuchView", openCb: _ => cb = true);
        f.Manager.OpenUI("Bare", openCb: _ => cb = true);
        f.Host.RunFrames(3);
        Assert.False(cb);
        Assert.Null(f.Manager.UIDict["NoSuchView"]);
        Assert.Null(f.Manager.UIDict["Bare"]);
        // the bare template is on screen, unopened and unregistered
        Assert.Contains(Enumerable.Range(0, f.Manager.Transform.ChildCount), i => f.Manager.Transform.GetChild(i).SceneObject.Name == "Bare");

        // Closing the key releases it, even with no view behind it. Without this call the open
        // below would be ignored, although the template now exists.
        f.Manager.CloseUI("NoSuchView");
        f.Loader.Register("NoSuchView", new Template("NoSuchView", o => { MenuStyle.Root(o); o.AddComponent<ProbeView>(); }));
        f.Manager.OpenUI("NoSuchView");
        f.Host.RunFrames(3);
        Assert.NotNull(f.Manager.GetUI("NoSuchView"));
    }

    /// <summary>
    /// Covers both ways of opening. The search includes inactive objects, so a view that was
    /// created but hidden would be found as well.
    /// </summary>
    [Fact]
    public void AViewLoadingWhenTheManagerGoesIsNeverCreated()
    {
        using var f = new Fixture(loadFrames: 2);
        f.Manager.OpenUI("A");
        f.Manager.OpenUIMore("B");
        SceneObject.Destroy(f.Manager.SceneObject);
        f.Host.RunFrames(4);
        Assert.Null(f.World.ActiveScene.Find<ProbeView>(includeInactive: true));
    }

    [Fact]
    public void TheBackKeyGoesToTheTopViewFirstAndMessagesPassItOn()
    {
        using var f = new Fixture();
        f.Manager.OpenUI("A");
        f.Host.RunFrames(2);
        // Opened only after A has arrived, so B is surely the later and therefore the upper view.
        f.Manager.OpenUI("B");
        f.Host.RunFrames(2);
        var a = (ProbeView)f.Manager.GetUI("A")!;
        var b = (ProbeView)f.Manager.GetUI("B")!;
        f.Manager.OpenUIMore(UIMessage.Key, "hi", top: true);
        f.Host.RunFrames(2);

        // The first press goes through the real key path; the later ones call Back directly to
        // read its result. It is true when some view took the key and false when all passed it on.
        f.World.System<InputSystem>().TapKey(Key.Escape);
        f.Host.Frame();
        Assert.Equal(new[] { "open:null", "back" }, b.calls);
        Assert.Equal(new[] { "open:null" }, a.calls);

        b.consumeBack = false;
        Assert.True(f.Manager.Back());
        Assert.Equal(new[] { "open:null", "back" }, a.calls);
        a.consumeBack = false;
        Assert.False(f.Manager.Back());
    }

    /// <summary>
    /// Two dialogs are open together, one with proper data and one with data of the wrong type,
    /// which shows an empty text and can still be confirmed.
    /// </summary>
    [Fact]
    public void TheDialogRunsItsCallbackThenCloses()
    {
        using var f = new Fixture();
        int clicks = 0;
        UIModel? dialog = null, empty = null;
        f.Manager.OpenUIMore(UIModel.Key, new UIModelData("确定吗", () => clicks++), top: true, openCb: v => dialog = (UIModel)v);
        f.Manager.OpenUIMore(UIModel.Key, "not a record", top: true, openCb: v => empty = (UIModel)v);
        f.Host.RunFrames(2);
        Assert.Equal("确定吗", dialog!.msgText!.Value);
        Assert.Equal("", empty!.msgText!.Value);

        // pressed through the event system like a player would
        var input = f.World.System<InputSystem>();
        input.ScreenSize = new Vector2(1280, 720);
        // The new screen size needs a frame to reach the layout before the button's centre is
        // read, or the click could land beside it.
        f.Host.Frame();
        var button = empty.SceneObject.GetComponentInChildren<Button>()!;
        input.MousePosition = UIRect.Of(button.SceneObject).ScreenCenter;
        input.TapMouseButton(MouseButton.Left);
        f.Host.Frame();
        Assert.False(empty.IsOpen);
        Assert.True(dialog.IsOpen);
        dialog.OnBtnConfirmClick();
        // Exactly one: the earlier click on the other dialog did not run this callback.
        Assert.Equal(1, clicks);
        Assert.False(dialog.IsOpen);
    }
}
