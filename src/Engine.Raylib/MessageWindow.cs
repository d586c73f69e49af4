using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OrbitSiege.Engine.Raylib;

/// <summary>A small window that shows one message before the program ends: a player started from a desktop icon sees no terminal.</summary>
public static class MessageWindow
{
    /// <summary>Shows <paramref name="text"/> until a key, a click, the close button or <paramref name="seconds"/> ends it.</summary>
    /// <remarks>Does nothing when no window can be opened (the caller has already written the line to standard error).</remarks>
    public static void Show(string title, string text, double seconds = 15)
    {
        if (DisplayCheck.Problem() != null) return;
        const int Width = 720, Margin = 24, Size = 20;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, 160, title);
        RL.SetTargetFPS(30);
        try
        {
            // the default font exists only once the window does
            var lines = Wrap(text, Width - 2 * Margin, Size);
            int height = Margin * 2 + lines.Count * (Size + 6) + 40;
            RL.SetWindowSize(Width, height);
            double end = RL.GetTime() + seconds;
            while (!RL.WindowShouldClose() && RL.GetTime() < end)
            {
                if (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left)) break;
                RL.BeginDrawing();
                RL.ClearBackground(new Color(24, 28, 44, 255));
                for (int i = 0; i < lines.Count; i++)
                    RL.DrawText(lines[i], Margin, Margin + i * (Size + 6), Size, new Color(235, 238, 245, 255));
                RL.DrawText("Press any key to close", Margin, height - Margin - 14, 14, new Color(150, 160, 180, 255));
                RL.EndDrawing();
            }
        }
        finally { RL.CloseWindow(); }
    }

    static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureText(next, size) > width) { lines.Add(line); line = word; }
            else line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
