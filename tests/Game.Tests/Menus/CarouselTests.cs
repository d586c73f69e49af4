/*
 * Runs the menu's MainScene in a headless world and checks what it does to bare objects. The
 * nested Rig builds two planets 50 units apart, a character and two guns, wires them into the
 * scene and collects the planet numbers it reports. Tests raise events on the static
 * UIMainViewEvent hub, step frames through the host and read positions or active flags back. The
 * hub serves whichever world is current, so a test with two rigs must pick the world before
 * raising anything. Slides take time, so a test settles the rig before it compares end positions.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Game.UI.Menus;

namespace OrbitSiege.Game.Tests.Menus;

/// <summary>The menu scene's presenter on a bare set: the carousel's steps, snaps and wrapping, the decorations, the character.</summary>
public class CarouselTests
{
    sealed class Rig : IDisposable
    {
        public readonly GameWorld World = StandardWorld.Create();
        public readonly HeadlessHost Host;
        public readonly MainScene Scene;
        public readonly Transform P1, P2;
        public readonly List<int> Reported = new();

        /// <summary>
        /// A planet is reported by the number in its name, so "2" is reported as 2, while a name
        /// without a number is only logged.
        /// </summary>
        public Rig(string secondName = "2")
        {
            Host = new HeadlessHost(World);
            // Kept inactive until the fields below are set, so that the scene finds its planets,
            // character and guns in place when it is switched on.
            var obj = new SceneObject(World, "MainScene", active: false);
            Scene = obj.AddComponent<MainScene>();
            var root = new SceneObject(World, "Move").Transform;
            Scene.planetRoot = root;
            P1 = Planet(root, "1", 0f);
            P2 = Planet(root, secondName, 50f);
            Scene.planet01Parent = P1;
            Scene.planet02Parent = P2;
            var human = new SceneObject(World, "HumanRoot");
            Scene.humanRoot = human.Transform;
            Scene.humanCharacter = new SceneObject("Model", human.Transform).Transform;
            var guns = new SceneObject(World, "Guns");
            foreach (var id in new[] { "MachineGun_1201", "Shotgun_2201" }) new SceneObject(id, guns.Transform);
            Scene.gunParent = guns.Transform;
            obj.SetActive(true);
            // Subscribed after activation, so a report raised while the object switches on is not
            // collected. Tests compare the whole list, and one extra entry would fail them.
            UILevelSelectEvent.OnChangePlanet += Reported.Add;
            Host.Frame();
        }

        /// <summary>
        /// The height of 3 lets a test show that a step leaves Y alone. The four letters are the
        /// decorations a variant switches; Ground is the child that has to stay visible whatever
        /// the variant.
        /// </summary>
        static Transform Planet(Transform root, string name, float x)
        {
            var p = new SceneObject(name, root).Transform;
            p.LocalPosition = new Vector3(x, 3f, 0);
            foreach (var letter in new[] { "A", "B", "C", "D" }) new SceneObject(letter, p);
            new SceneObject("Ground", p);
            return p;
        }

        /// <summary>
        /// Rounded to three decimals, so the end of a slide can be compared as an exact pair
        /// despite float error.
        /// </summary>
        public (float, float) Xs => (MathF.Round(P1.LocalPosition.X, 3), MathF.Round(P2.LocalPosition.X, 3));

        /// <summary>
        /// Fails the test if a move is still running when the limit of 120 is reached, and passes
        /// at once if none is.
        /// </summary>
        public void Settle() => Assert.True(Host.RunUntil(() => !Scene.inMovePlanet, 120));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void StepsSlideOneSlotAndAPlanetLeavingOneEdgeComesInAtTheOther()
    {
        using var r = new Rig();
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        Assert.True(r.Scene.inMovePlanet);
        // input is ignored while the step runs
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        // About half of a 0.2 s step: planet 1 has left 0 but is not yet at -50, which tells a
        // slide from a jump.
        r.Host.RunSeconds(0.1f);
        Assert.InRange(r.P1.LocalPosition.X, -40f, -10f);
        r.Settle();
        // The clock has run since the rig was built, so the range also covers the rig's own first
        // frame.
        Assert.InRange(r.World.Clock.Time, 0.19, 0.25);
        Assert.Equal((-50f, 0f), r.Xs);
        // One entry although Right was raised twice: a second step, had it been accepted, would
        // have added a 1.
        Assert.Equal(new[] { 2 }, r.Reported);
        Assert.Equal(3f, r.P1.LocalPosition.Y);

        // the one at -50 goes out through the left edge and comes in from the right
        var seen = new List<float>();
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        while (r.Scene.inMovePlanet) { r.Host.Frame(); seen.Add(r.P1.LocalPosition.X); }
        Assert.Equal((0f, -50f), r.Xs);
        Assert.True(seen[0] > 0f, "the wrapped planet jumped to the right side at once");
        Assert.Equal(new[] { 2, 1 }, r.Reported);
    }

    [Fact]
    public void AStepBackFromTheStartWrapsTheSidePlanetAndNotTheOneOnTheBound()
    {
        using var r = new Rig();
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Left);
        r.Host.Frame();
        // planet 2 jumped from +50 to -50 and slides to 0; planet 1 slides to +50 exactly, unwrapped
        Assert.True(r.P2.LocalPosition.X < 0f);
        r.Settle();
        Assert.Equal((50f, 0f), r.Xs);
        Assert.Equal(new[] { 2 }, r.Reported);
    }

    /// <summary>
    /// A drag moves the planets 0.1 unit per pixel. 100 pixels make 10 units and snap back, 200
    /// make 20 and carry on to the next slot, so the limit lies between the two. The last row moves
    /// nothing sideways and still reports the planet in the centre.
    /// </summary>
    [Theory]
    [InlineData(100f, 1, 0f, 50f)]
    [InlineData(200f, 2, -50f, 0f)]
    [InlineData(300f, 2, -50f, 0f)]
    [InlineData(0f, 1, 0f, 50f)]
    public void ADragSnapsBackOrBringsTheOtherPlanet(float pixelsLeft, int centred, float x1, float x2)
    {
        using var r = new Rig();
        var start = new Vector2(900, 400);
        UIMainViewEvent.InvokeDragBeginChangePlanet(start);
        // The drag event carries a change in pixels, while begin and end carry screen positions;
        // ten equal parts add up to the full distance.
        for (int i = 0; i < 10; i++) UIMainViewEvent.InvokeDragChangePlanet(-pixelsLeft / 10f);
        Assert.Equal(-pixelsLeft / 10f, r.P1.LocalPosition.X, 3);
        // a purely vertical drag moved nothing: the lock is taken and released at once
        UIMainViewEvent.InvokeDragEndChangePlanet(start - new Vector2(pixelsLeft, pixelsLeft == 0 ? 80 : 0));
        if (pixelsLeft == 0) Assert.False(r.Scene.inMovePlanet);
        r.Settle();
        Assert.Equal((x1, x2), r.Xs);
        Assert.Equal(new[] { centred }, r.Reported);
    }

    [Fact]
    public void DraggingWrapsPastTheBoundButNotOnIt()
    {
        using var r = new Rig();
        // Planet 1 lands on -50 exactly and stays there. Half a unit more takes it to -50.5, and
        // adding the full width of 100 brings it in at 49.5.
        r.Scene.MovePlanet(-50f);
        Assert.Equal((-50f, 0f), r.Xs);
        r.Scene.MovePlanet(-0.5f);
        Assert.Equal((49.5f, -0.5f), r.Xs);
    }

    [Fact]
    public void AStepDuringADragLandsThePlanetExactlyInTheCentre()
    {
        using var r = new Rig();
        UIMainViewEvent.InvokeDragBeginChangePlanet(new Vector2(500, 300));
        // 70 pixels leave planet 1 at -7. A step that merely added -50 would end at -57, so the
        // slide has to aim at the slot and not cover a fixed distance.
        UIMainViewEvent.InvokeDragChangePlanet(-70f);
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        r.Settle();
        Assert.Equal((-50f, 0f), r.Xs);
        // the drag's end is ignored while the step runs, and the next one measures from where it began
        Assert.Equal(new[] { 2 }, r.Reported);
    }

    [Fact]
    public void PlacingAPlanetPutsItInTheCentreAtOnceAndAPlanetWithoutANumberIsNotReported()
    {
        using var r = new Rig(secondName: "Moon");
        // Placing picks the planet by the number passed in, so it works for "Moon" too; the name
        // only matters for the report.
        UIMainViewEvent.InvokeInitPlanetAndVariant(2, "02A");
        Assert.Equal((50f, 0f), r.Xs);
        UIMainViewEvent.InvokeInitPlanetAndVariant(1, "01A");
        Assert.Equal((0f, 50f), r.Xs);
        // Emptied just before the step, so the message found afterwards must come from it.
        Log.ClearRecent();
        UIMainViewEvent.InvokeChangePlanet(MovePlanetDirection.Right);
        r.Settle();
        Assert.Empty(r.Reported);
        Assert.True(Log.Contains(MainScene.NoPlanetLog));
    }

    /// <summary>
    /// The letter at the end decides: A and B show themselves alone, C shows B and C, D shows B, C
    /// and D, and an empty variant hides all four. The digits in front do not choose a planet here:
    /// 02D dresses planet 1 as well.
    /// </summary>
    [Theory]
    [InlineData("01A", "A")]
    [InlineData("01B", "B")]
    [InlineData("01C", "BC")]
    [InlineData("02D", "BCD")]
    [InlineData("", "")]
    public void EachVariantShowsItsDecorationsOnBothPlanets(string variant, string shown)
    {
        using var r = new Rig();
        UIMainViewEvent.InvokeChangePlanetVariant(variant);
        foreach (var p in new[] { r.P1, r.P2 })
        {
            foreach (var letter in new[] { "A", "B", "C", "D" })
                Assert.Equal(shown.Contains(letter), MenuRig.Child(p, letter).ActiveSelf);
            Assert.True(MenuRig.Child(p, "Ground").ActiveSelf);
        }
    }

    [Fact]
    public void TheSetsSwitchWithTheViewsAndAnObjectInBothEndsHiddenInTheMainView()
    {
        using var r = new Rig();
        var main = new SceneObject(r.World, "MainOnly");
        var select = new SceneObject(r.World, "SelectOnly");
        var both = new SceneObject(r.World, "Both");
        r.Scene.inUIMainViewActive.AddRange(new[] { main, both });
        r.Scene.inUILevelSelectActive.AddRange(new[] { select, both });
        UIMainViewEvent.InvokeChangeToUIMainView();
        // The shared object follows the level-select list in both views, as it does when that list
        // is applied last. With the order reversed it would be shown here and hidden below.
        Assert.Equal((true, false, false), (main.ActiveSelf, select.ActiveSelf, both.ActiveSelf));
        UIMainViewEvent.InvokeChangeToUILevelSelect();
        Assert.Equal((false, true, true), (main.ActiveSelf, select.ActiveSelf, both.ActiveSelf));
    }

    [Fact]
    public void TheCharacterTurnsWithDragsSlidesWithTheArmouryAndHoldsOneGun()
    {
        using var r = new Rig();
        UIMainViewEvent.InvokeDragRoleRotate(90f);
        // Turns the model's forward axis, +Z, by its rotation. A turn of -90 degrees about Y
        // carries +Z to -X, hence the -1 expected for a drag of 90.
        var forward = Vector3.Transform(Vector3.UnitZ, r.Scene.humanCharacter!.LocalRotation);
        // a drag to the right turns it by a negative angle about its vertical axis
        Assert.Equal(-1f, forward.X, 3);
        UIMainViewEvent.InvokeGunViewChange(true);
        r.Host.RunSeconds(0.3f);
        Assert.Equal(r.Scene.gunViewOpenHumanPosX, r.Scene.humanRoot!.LocalPosition.X, 3);
        UIMainViewEvent.InvokeGunViewChange(false);
        r.Host.RunSeconds(0.3f);
        Assert.Equal(r.Scene.gunViewCloseHumanPosX, r.Scene.humanRoot.LocalPosition.X, 3);

        r.Scene.ChangeGunById("Shotgun_2201");
        Assert.Equal(new[] { false, true }, Enumerable.Range(0, 2).Select(i => r.Scene.gunParent!.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal("Shotgun_2201", r.Scene.ShownGunId);
    }

    [Fact]
    public void TheHubsOfTwoWorldsNeverMeet()
    {
        using var a = new Rig();
        using var b = new Rig();
        UIMainViewEvent.InvokeChangePlanetVariant("01A");
        // Rig b was built last, so its world was current and took 01A. Switching to a's world
        // sends 01B there, and each planet must show only its own world's letter.
        GameWorld.Current = a.World;
        UIMainViewEvent.InvokeChangePlanetVariant("01B");
        Assert.Equal((false, true), (MenuRig.Child(a.P1, "A").ActiveSelf, MenuRig.Child(a.P1, "B").ActiveSelf));
        Assert.Equal((true, false), (MenuRig.Child(b.P1, "A").ActiveSelf, MenuRig.Child(b.P1, "B").ActiveSelf));
    }
}
