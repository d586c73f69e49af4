using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Input;
using OrbitSiege.Engine.Tweens;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Pops its text up and arcs it to the upper right, fading out, whenever the A key goes down.</summary>
/// <remarks>The text jumps from its anchored origin to (120, 120) in 0.7 s while growing to 1.3 in 0.5 s, then fades in
/// the last 0.2 s, the whole sequence eased out-sine. A second press restarts it from the start.</remarks>
public sealed class Textanim : Component
{
    public Text? textM;
    Sequence running;

    /// <summary>True while the pop-up plays.</summary>
    public bool IsPlaying => running.IsActive;

    protected override void Update()
    {
        var input = World.TryGetSystem<InputSystem>();
        if (input != null && input.GetKeyDown(Key.A)) DoT();
    }

    public void DoT()
    {
        var text = textM;
        if (text == null) return;
        var rect = text.Rect;
        var t = text.Transform;
        running.Kill();
        Tweening.Kill(t);
        rect.AnchoredPosition = Vector2.Zero;
        t.LocalScale = Vector3.Zero;
        text.Color = text.Color with { W = 1f };
        running = Tweening.Sequence(t)
            .Append(Tweening.Jump(t, () => (Vector3)new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
                new Vector3(120f, 120f, 0f), 50f, 1, 0.7f))
            .Join(t.ScaleTo(1.3f, 0.5f))
            .Insert(0.5f, Tweening.Fade(t, () => text.Color.W, a => text.Color = text.Color with { W = a }, 0f, 0.2f))
            .SetEase(Ease.OutSine);
    }
}
