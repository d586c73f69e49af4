using System.Numerics;
using OrbitSiege.Game.Tests.Battle;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Frame;
using OrbitSiege.Game.Progression;
using OrbitSiege.Game.Scenes;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The game booted to its menu in a headless world, with a save store in memory (or on a folder), driven by taps.</summary>
public sealed class MenuRig : IDisposable
{
    /// <param name="returning">Ends the first visit before the menu opens, so level select and the armoury are reachable.</param>
    /// <param name="setup">Changes the save store's records before the menu is shown.</param>
    public MenuRig(bool returning = true, Action<PlayerManager>? setup = null, string? saveFolder = null, Vector2? screen = null)
    {
        H = BattleHarness.Spine();
        SaveFolder.Of(H.World).Path = saveFolder;
        Input.ScreenSize = screen ?? new Vector2(1280, 720);
        var boot = GameBootstrap.Start(H.World, H.Data, null, Difficulty.Normal, H.Recipe);
        Assert.True(boot.Ok, boot.Error);
        Session = boot.Session!;
        Assert.True(H.RunUntil(() => Views != null && Views.GetUI(UIMainView.Key) != null && !Flow.IsLoading && Store.IsGunDataLoaded, 10f),
            "the menu never showed its main view");
        // a fresh store is a first visit: consent comes before anything else
        if (Store.isFirstCome) H.AgreeToConsent();
        if (returning) Store.isFirstCome = false;
        setup?.Invoke(Store);
        if (returning || setup != null)
        {
            // the main view read the store when it opened: open it again on the changed records
            Views.OpenUI(UIMainView.Key);
        }
        Frames(2);
    }

    public BattleHarness H { get; }
    public GameSession Session { get; }
    public GameWorld World => H.World;
    public InputSystem Input => H.World.System<InputSystem>();
    public ScenesManager Flow => Session.Scenes;
    public PlayerManager Store => PlayerManager.Instance ?? throw new InvalidOperationException("no save store");
    public MainUIManager Views => MainUIManager.Instance!;
    public MainScene Scene => Flow.MenuScene!.Find<MainScene>()!;
    public UIMainView? MainView => Views.GetUI(UIMainView.Key) as UIMainView;
    public UILevelSelect? LevelSelect => Views.GetUI(UILevelSelect.Key) as UILevelSelect;

    public void Frames(int n) => H.Host.RunFrames(n);

    public void Seconds(float s) => H.Run(s);

    /// <summary>A left click at the middle of <paramref name="target"/>, pressed and released within one frame, and a frame for it to land.</summary>
    public void Click(SceneObject target)
    {
        H.World.System<UIEventSystem>().RefreshLayout();
        Input.MousePosition = UIRect.Of(target).ScreenCenter;
        Input.TapMouseButton(MouseButton.Left);
        Frames(1);
    }

    public void Click(Component target) => Click(target.SceneObject);

    /// <summary>The object named <paramref name="name"/> under <paramref name="root"/> (depth first).</summary>
    public static SceneObject Find(Component root, string name) => Find(root.Transform, name) ?? throw new InvalidOperationException($"no '{name}' under {root.Name}");

    /// <summary>The direct child named <paramref name="name"/>.</summary>
    public static SceneObject Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i).SceneObject;
        throw new InvalidOperationException($"no child '{name}' under {parent.SceneObject.Name}");
    }

    static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>A mouse drag from <paramref name="from"/> to <paramref name="to"/> in <paramref name="steps"/> frames (screen pixels).</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.MousePosition = from;
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            Frames(1);
        }
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    /// <summary>Presses the main view's start button and waits for level select to replace it.</summary>
    public UILevelSelect OpenLevelSelect()
    {
        Click(Find(MainView!, "BtnSelectLevel"));
        Assert.True(H.RunUntil(() => LevelSelect != null && MainView == null, 2f), "level select never opened");
        Frames(1);
        return LevelSelect!;
    }

    /// <summary>The messages on screen, oldest first.</summary>
    public List<string> Messages()
    {
        var list = new List<string>();
        var top = Views.topCanvas!;
        for (int i = 0; i < top.ChildCount; i++)
            if (top.GetChild(i).SceneObject.GetComponent<UIMessage>() is { IsOpen: true } m) list.Add(m.MessageValue);
        return list;
    }

    public void Dispose() => H.Dispose();
}
