/*
 * Measures the managed memory that UI work allocates per frame, by reading the thread's allocation
 * counter around repeated input, layout and text updates. Objects, lists and first-use work come
 * before the measured stretch. Checks on the resulting state then prove that the measured work
 * really happened.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void SteadyFramesWithDraggingFingersAndAHoveringMouseAllocateNothing()
    {
        using var f = new UIFixture();
        f.Input.MousePresent = true;
        // Room is reserved up front because the recorder writes here during the measured frames.
        var log = new List<string>(1024);
        var panel = f.Box("panel", f.Canvas.Transform, 960, 540, 1600, 900);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var strip = f.Box("strip", panel.Transform, 800, 450, 600, 200);
        strip.SceneObject.AddComponent<RectClip>();
        for (int i = 0; i < 20; i++)
        {
            var item = f.Box($"item{i}", strip.Transform, 40 + i * 60, 100, 50, 50);
            item.SceneObject.AddComponent<Button>();
            item.SceneObject.AddComponent<Text>().SetNumber(i);
        }
        var stick = f.Box("stick", panel.Transform, 200, 200, 300, 300);
        var rec = Recorder.On(stick, log);
        var slider = f.Box("slider", panel.Transform, 800, 800, 400, 40).SceneObject.AddComponent<Slider>();

        void Frame(int i)
        {
            float t = i * 0.1f;
            // Finger 1 circles within the stick, centred at (360, 290) on the canvas, while finger
            // 2 sweeps along the slider at height 890.
            f.Input.SetTouch(1, f.Screen(320 + 60 * MathF.Sin(t), 320 + 60 * MathF.Cos(t)));
            f.Input.SetTouch(2, f.Screen(960 + 150 * MathF.Sin(t), 890));
            f.Input.MousePosition = f.Screen(700 + (i % 40) * 15, 540);
            f.Input.SetKey(Key.W, i % 20 < 10);
            f.Frame();
            _ = f.Input.GetAxis("Horizontal") + f.Input.GetAxis("Vertical");
        }

        // These frames also press the fingers down, so the measured ones hold only continued
        // drags.
        for (int i = 0; i < 60; i++) Frame(i);
        long bytes = Steady.AllocatedBytes(() =>
        {
            log.Clear(); // the probe's own list must not grow in the measured frames
            for (int i = 60; i < 360; i++) Frame(i);
        });

        Assert.Equal(0, bytes);
        // Without these checks, input that reached nothing would pass as allocation-free.
        Assert.True(f.UI.IsPointerOverUI(1));
        Assert.NotEqual(Vector2.Zero, rec.DragSum);
        Assert.True(slider.Value > 0);
    }
}

public class TextCharsTests
{
    [Fact]
    public void ATextSetFromCharsEveryFrameMakesItsStringOnlyWhenAsked()
    {
        using var f = new UIFixture();
        var text = f.Box("clock", f.Canvas.Transform, 100, 100, 200, 50).SceneObject.AddComponent<Text>();
        // A stack buffer adds nothing to the heap count.
        Span<char> buffer = stackalloc char[8];
        text.SetChars("00:00:00");
        _ = text.Value;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            buffer[0] = (char)('0' + i % 10);
            text.SetChars(buffer[..1]);
        }
        // The loop sets new characters 500 times without reading Value, so no string may be made;
        // the last pass, i = 499, leaves "9".
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("9", text.Chars.ToString());
        Assert.Equal("9", text.Value);
        // Reading twice must give the same instance, so the string is built once and kept.
        Assert.Same(text.Value, text.Value);

        text.SetNumber(42);                 // the other setters take over and hand back
        Assert.Equal("42", text.Value);
        text.SetChars("42");
        Assert.Equal("42", text.Value);
        text.SetNumber(42);
        Assert.Equal("42", text.Chars.ToString());
        text.Value = "done";
        Assert.Equal("done", text.Chars.ToString());
    }
}
