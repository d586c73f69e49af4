using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

/// <summary>A gamepad moves a focus between the controls on screen and presses the focused one.</summary>
public sealed class NavigationTests : IDisposable
{
    readonly UIFixture f = new();
    readonly UINavigation nav;
    readonly List<string> clicks = new();

    public NavigationTests()
    {
        nav = f.World.System<UINavigation>();
        f.Input.SetGamepadConnected(0, true);
    }

    public void Dispose() => f.Dispose();

    Button MakeButton(string name, Transform parent, float x, float y)
    {
        var b = f.Box(name, parent, x, y, 200, 100).SceneObject.AddComponent<Button>();
        b.OnClick += () => clicks.Add(name);
        return b;
    }

    void Press(GamepadButton b)
    {
        f.Input.SetGamepadButton(0, b, true);
        f.Frame();
        f.Input.SetGamepadButton(0, b, false);
        f.Frame();
    }

    string? FocusName => nav.Focused?.Name;

    [Fact]
    public void TheFocusStartsTopLeftMovesToTheNearestControlThatWayAndAPressesIt()
    {
        //   Top
        // Left  Right
        //  Bottom (wide row below)
        MakeButton("Top", f.Canvas.Transform, 800, 800);
        MakeButton("Left", f.Canvas.Transform, 500, 600);
        MakeButton("Right", f.Canvas.Transform, 1100, 600);
        MakeButton("Bottom", f.Canvas.Transform, 800, 300);
        f.Frame();
        Assert.Null(nav.Focused);

        Press(GamepadButton.DpadDown); // the first press only shows the focus
        Assert.Equal("Top", FocusName);
        Assert.Empty(clicks);
        Press(GamepadButton.DpadDown);
        Assert.Equal("Bottom", FocusName); // straight below beats the two off to the sides
        Press(GamepadButton.DpadLeft);
        Assert.Equal("Left", FocusName);
        Press(GamepadButton.DpadRight);
        Assert.Equal("Right", FocusName);
        Press(GamepadButton.DpadRight);
        Assert.Equal("Right", FocusName); // nothing further: it stays
        Press(GamepadButton.DpadDown);
        Assert.Equal("Bottom", FocusName);
        Press(GamepadButton.A);
        Assert.Equal(["Bottom"], clicks);

        // the stick works too, and holding it repeats
        f.Input.SetGamepadSticks(0, new Vector2(0, 1), Vector2.Zero);
        f.Frame();
        Assert.NotEqual("Bottom", FocusName);
        f.Input.SetGamepadSticks(0, Vector2.Zero, Vector2.Zero);
        f.Frame();

        // touching the screen hides the focus
        f.Tap(4, f.Screen(100, 100));
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void APanelOnTopKeepsTheFocusAndSlidersMoveByATenth()
    {
        MakeButton("Behind", f.Canvas.Transform, 300, 500);
        var panel = f.Box("Panel", f.Canvas.Transform, 1100, 540, 900, 700); // covers the right side, takes taps
        MakeButton("OnPanel", panel.Transform, 450, 200);
        var sliderRect = f.Box("Slider", panel.Transform, 450, 500, 600, 40);
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        var under = MakeButton("Under", f.Canvas.Transform, 1100, 540); // a sibling drawn later would be on top; make it earlier
        under.Transform.SetAsFirstSibling();
        f.Frame();

        Press(GamepadButton.A); // shows the focus on the highest control: the slider
        Assert.Equal("Slider", FocusName);
        Press(GamepadButton.DpadRight);
        Assert.Equal(0.6f, slider.Value, 4);
        Press(GamepadButton.DpadLeft);
        Press(GamepadButton.DpadLeft);
        Assert.Equal(0.4f, slider.Value, 4);
        Press(GamepadButton.DpadDown);
        Assert.Equal("OnPanel", FocusName);
        Press(GamepadButton.DpadLeft);
        Assert.Equal("Behind", FocusName);
        Press(GamepadButton.A);
        Assert.Equal(["Behind"], clicks);
        // the covered button is never focused
        foreach (var d in new[] { GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadRight, GamepadButton.DpadDown })
        {
            Press(d);
            Assert.NotEqual("Under", FocusName);
        }

        nav.Enabled = false;
        f.Frame();
        Assert.Null(nav.Focused);
        Press(GamepadButton.A);
        Assert.Equal(["Behind"], clicks);
    }

    [Fact]
    public void APanelOpenedOverTheFocusedControlTakesTheFocusAndAPressesNothingBehindIt()
    {
        MakeButton("Restart", f.Canvas.Transform, 800, 500);
        f.Frame();
        Press(GamepadButton.DpadDown);
        Assert.Equal("Restart", FocusName);

        // a settings panel opens on top, covering the focused button
        f.Box("Settings", f.Canvas.Transform, 800, 500, 900, 700);
        f.Frame();
        Assert.Null(nav.Focused);
        Press(GamepadButton.A);
        Assert.Empty(clicks);
    }
}
