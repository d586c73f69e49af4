using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Engine.Tests.UI;

public class SliderTests
{
    /// <summary>A 400 x 40 slider centred at canvas (960, 540): its track spans screen x 760..1160.</summary>
    static Slider Build(UIFixture f, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var root = UIRect.Create("slider", f.Canvas.Transform).Place(Vector2.Zero, new Vector2(400, 40));
        root.SceneObject.AddComponent<Image>();
        var fillArea = UIRect.Create("fill area", root.Transform).Stretch();
        var fill = UIRect.Create("fill", fillArea.Transform);
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var handleArea = UIRect.Create("handle area", root.Transform).Stretch();
        var handle = UIRect.Create("handle", handleArea.Transform);
        handle.SceneObject.AddComponent<Image>();
        handle.SizeDelta = new Vector2(20, 0);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        slider.MaxValue = 10;
        return slider;
    }

    [Theory]
    [InlineData(false, 860, 2.5f, 1160, 10f)]        // press at a quarter, drag to the end
    [InlineData(false, 960, 5f, 1400, 10f)]          // beyond the end clamps to the maximum
    [InlineData(false, 1000, 6f, 500, 0f)]           // before the start clamps to the minimum
    [InlineData(true, 864, 3f, 1052, 7f)]            // whole numbers round: 2.6 -> 3, 7.3 -> 7
    public void DraggingSetsTheValueWithinTheRange(bool whole, float pressX, float atPress, float dragX, float atEnd)
    {
        using var f = new UIFixture();
        var slider = Build(f);
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        f.Down(0, new Vector2(pressX, 540));
        Assert.Equal(atPress, slider.Value, 3);
        f.Move(0, new Vector2(pressX + 3, 540));   // follows from the first pixel: no drag threshold
        Assert.True(f.UI.GetPointer(0)!.Dragging);
        f.Move(0, new Vector2(dragX, 540));
        f.Up(0);
        Assert.Equal(atEnd, slider.Value, 3);
        Assert.Equal(atEnd, seen[^1], 3);
        Assert.Equal(atPress, seen[0], 3);

        // the fill spans from the start to the value, the handle sits at it
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);
        Assert.Equal(slider.NormalizedValue, slider.HandleRect!.AnchorMin.X, 4);
    }

    [Fact]
    public void ReversedSliderFillsFromTheRightAndHandleKeepsItsOffset()
    {
        using var f = new UIFixture();
        var slider = Build(f, SliderDirection.RightToLeft);
        slider.Value = 5;
        Assert.Equal(0.5f, slider.FillRect!.AnchorMin.X, 4);
        Assert.Equal(1f, slider.FillRect.AnchorMax.X, 4);

        // pressing the handle 6 px off its centre does not jump; moving 40 px left adds a tenth of the range
        f.Down(0, new Vector2(966, 540));
        Assert.Equal(5f, slider.Value, 3);
        f.Move(0, new Vector2(926, 540));
        f.Up(0);
        Assert.Equal(6f, slider.Value, 3);
    }

    [Fact]
    public void NonInteractableSliderAndCodeSetValuesBehave()
    {
        using var f = new UIFixture();
        var slider = Build(f);
        int raised = 0;
        slider.OnValueChanged += _ => raised++;

        slider.Interactable = false;
        f.Swipe(0, new Vector2(800, 540), new Vector2(1100, 540));
        Assert.Equal(0, slider.Value);

        slider.SetValueWithoutNotify(4);
        Assert.Equal(0, raised);
        slider.Value = float.NaN;             // ignored rather than poisoning the bar
        slider.Value = 99;
        Assert.Equal(10, slider.Value);
        slider.MaxValue = 8;                  // narrowing the range pulls the value in
        Assert.Equal(8, slider.Value);
        Assert.Equal(2, raised);
    }
}
