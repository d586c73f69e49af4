using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>A player in place of the window: writes keys, mouse and touches between frames, with a frame time of its choosing.</summary>
/// <remarks>
/// A cycle of ten seconds of frames: walk with the keys while the mouse aims and fires, pause with Escape and resume,
/// drag a finger over the walk stick and another over the aim stick, drag and click the mouse, scroll. Frame times
/// come from <paramref name="delta"/>, so a run can go at an uneven pace like a real window; without
/// <paramref name="act"/> it only sets the pace (for the bot).
/// </remarks>
sealed class ScriptedPlayer(int frames, Func<int, float> delta, bool act = true) : IFrameSource
{
    int frame;

    /// <summary>An uneven frame time between 1/240 s and 1/15 s, the same on every run.</summary>
    public static Func<int, float> Uneven()
    {
        var random = new Random(42);
        return _ => (float)(1.0 / 240 + random.NextDouble() * (1.0 / 15 - 1.0 / 240));
    }

    public bool NextFrame(GameWorld world, out float d)
    {
        if (frame >= frames) { d = 0; return false; }
        if (act) Act(world.System<InputSystem>(), frame % 600);
        d = delta(frame);
        frame++;
        return true;
    }

    static void Act(InputSystem input, int f)
    {
        // walk and fire with the keys and the mouse
        input.SetKey(Key.W, f is >= 20 and < 140);
        input.SetKey(Key.D, f is >= 80 and < 200);
        input.SetKey(Key.A, f is >= 200 and < 260);
        if (f is >= 20 and < 260) input.MousePosition = new Vector2(640 + 300 * MathF.Cos(f * 0.05f), 360 + 250 * MathF.Sin(f * 0.05f));
        input.SetMouseButton(MouseButton.Left, f is >= 30 and < 250);
        // pause, and resume a second later
        if (f == 270 || f == 330) input.TapKey(Key.Escape);
        // a finger drags the walk stick round, another the aim stick
        if (f is >= 340 and < 460) input.SetTouch(1, new Vector2(250 + (f - 340) * 1.5f, 560 - (f - 340) * 0.8f));
        if (f == 460) input.EndTouch(1);
        if (f is >= 380 and < 500) input.SetTouch(2, new Vector2(1030 + 90 * MathF.Sin(f * 0.1f), 560 + 60 * MathF.Cos(f * 0.1f)));
        if (f == 500) input.EndTouch(2);
        // a mouse drag across the middle, then quick clicks where the cards of a draw stand
        if (f == 510) { input.MousePosition = new Vector2(500, 300); input.SetMouseButton(MouseButton.Left, true); }
        if (f is > 510 and < 540) input.MousePosition = new Vector2(500 + (f - 510) * 8, 300 + (f - 510) * 3);
        if (f == 540) input.SetMouseButton(MouseButton.Left, false);
        if (f is 560 or 575 or 590) { input.MousePosition = new Vector2(420 + (f - 560) * 14, 380); input.TapMouseButton(MouseButton.Left); }
        if (f == 595) input.AddMouseWheel(1);
    }
}
