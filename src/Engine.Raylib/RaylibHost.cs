using OrbitSiege.Engine.Audio;
using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using OrbitSiege.Engine.IO;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;

namespace OrbitSiege.Engine.Raylib;

/// <summary>The desktop host: a native window whose devices feed the world's input, and which plays and draws what the
/// world holds after each tick (the frame loop itself is <see cref="GameHost"/>'s).</summary>
/// <remarks>
/// Reading input: the devices into the engine's input state, the full-screen toggle. Drawing: audio, then the 3D scene,
/// particles and UI, then the wait for the target frame rate and any screenshot. Everything runs on the thread that
/// created the host, which must be the one that keeps calling it: raylib's GL context belongs to that thread.
/// </remarks>
public sealed class RaylibHost : GameHost, IDisposable
{
    /// <summary>Exit code of a window run that could not open a window.</summary>
    public const int NoDisplayExitCode = 2;

    static bool windowOpen;
    readonly RaylibHostOptions options;
    readonly SceneRenderer scene;
    readonly UiFont font;
    readonly TextureStore textures;
    readonly UiRenderer ui;
    readonly Stopwatch drawWatch = new();
    readonly InputBridge input = new();
    readonly AudioBridge audio;
    bool disposed;

    /// <summary>Null when a window can be opened here, else the reason it cannot (checked without touching raylib).</summary>
    public static string? CheckDisplay() => DisplayCheck.Problem();

    /// <summary>The one line a window run prints when <see cref="CheckDisplay"/> found a problem.</summary>
    public static string NoDisplayLine(string problem) => $"no usable OpenGL display: {problem}; use --headless";

    /// <summary>Opens the window. Call <see cref="CheckDisplay"/> first: without a display raylib crashes the process.</summary>
    /// <exception cref="InvalidOperationException">A window is already open, or there is no display.</exception>
    public RaylibHost(GameWorld world, RaylibHostOptions? options = null) : base(world, options?.FixedFrameDelta)
    {
        if (windowOpen) throw new InvalidOperationException("a window is already open");
        if (CheckDisplay() is string problem) throw new InvalidOperationException(NoDisplayLine(problem));
        this.options = options ??= new RaylibHostOptions();
        if (options.ScreenshotPath != null && options.FixedFrameDelta == null) options.FixedFrameDelta = 1f / 60f;
        FixedFrameDelta = options.FixedFrameDelta;
        MaxFrameDelta = options.MaxFrameDelta;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        windowOpen = true;
        try
        {
            RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            // the host waits out the frame itself, after timing the drawing: raylib's own wait sits inside EndDrawing,
            // and the drawing time would count it
            RL.SetTargetFPS(0);
            scene = new SceneRenderer { Culling = options.Culling };
            string fonts = options.FontsFolder ?? FindFontsFolder(world);
            font = new UiFont(fonts);
            string assets = Path.GetDirectoryName(Path.GetFullPath(fonts).TrimEnd(Path.DirectorySeparatorChar))!;
            textures = new TextureStore(assets);
            SetIcon(Path.Combine(assets, "icon", "orbit-siege.png"));
            ui = new UiRenderer(font, textures);
            scene.Particles = new ParticleRenderer(textures);
            audio = new AudioBridge(options.Mute);
            if (world.TryGetSystem<AudioSystem>() is { } sound) sound.Audible = audio.Ready && !options.Mute;
        }
        catch
        {
            font?.Dispose();
            scene?.Dispose();
            RL.CloseWindow();
            windowOpen = false;
            throw;
        }
    }

    // the window system's icon (task bar, title bar); a missing file leaves the default one
    static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = RL.LoadImage(path);
        if (image.Width == 0) return;
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public override bool IsHeadless => false;
    /// <summary>Milliseconds the last frame spent drawing (from the start of the 3D pass to the buffer swap).</summary>
    public double LastDrawMs { get; private set; }
    /// <summary>Objects and triangles the last frame drew, and objects it culled.</summary>
    public int ObjectsDrawn => scene.ObjectsDrawn;
    public int ObjectsCulled => scene.ObjectsCulled;
    public int TrianglesDrawn => scene.TrianglesDrawn;
    /// <summary>Particles and UI nodes the last frame drew.</summary>
    public int ParticlesDrawn => scene.Particles?.ParticlesDrawn ?? 0;
    public int UiNodesDrawn => ui.NodesDrawn;
    /// <summary>True when sound reaches a device (false when muted or when the machine has none).</summary>
    public bool AudioReady => audio.Ready;
    /// <summary>True when the requested screenshot could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }
    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    protected override bool ReadInput()
    {
        if (disposed || RL.WindowShouldClose()) return false;
        input.Feed(World.System<InputSystem>(), RL.GetScreenWidth(), RL.GetScreenHeight());
        var window = WindowState.Of(World);
        if (input.FullscreenToggle) window.WantFullscreen = !window.WantFullscreen;
        bool fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (window.WantFullscreen != fullscreen)
        {
            RL.ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
        }
        window.Report(fullscreen, RL.GetScreenWidth(), RL.GetScreenHeight());
        // a replay then writes its own input over the devices' (the window still toggles full screen)
        return true;
    }

    protected override double? Draw()
    {
        audio.Update(World);
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        drawWatch.Restart();
        RL.BeginDrawing();
        scene.Draw(World, width, height);
        ui.Draw(World);
        RL.EndDrawing();
        LastDrawMs = drawWatch.Elapsed.TotalMilliseconds;
        WaitForFrame();

        if (options.ScreenshotPath != null && Frames >= options.AfterFrames)
        {
            SaveScreenshot(options.ScreenshotPath);
            RequestQuit();
        }
        return LastDrawMs;
    }

    double frameEnd;

    // Holds the frame rate at the target as raylib would: sleeps what is left of this frame's share of time.
    void WaitForFrame()
    {
        if (options.TargetFps <= 0) return;
        double period = 1.0 / options.TargetFps, elapsed = RL.GetTime() - frameEnd;
        if (elapsed < period) RL.WaitTime(period - elapsed);
        frameEnd = RL.GetTime();
    }

    /// <summary>Runs one frame like <see cref="RunFrame"/> and hands back the meshes it drew (a diagnostic).</summary>
    public DrawCapture? RunFrameCaptured()
    {
        var capture = new DrawCapture();
        scene.Capture = capture;
        try { if (!RunFrame()) return null; }
        finally { scene.Capture = null; }
        capture.View = scene.View;
        capture.Projection = scene.Projection;
        return capture;
    }

    /// <summary>Draws a captured frame again with bare raylib calls (no world tick, no engine drawing code) and returns
    /// the milliseconds from the 3D pass to the buffer swap, measured as <see cref="LastDrawMs"/> is.</summary>
    public double DrawBare(DrawCapture frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return scene.DrawBare(frame, drawWatch);
    }

    /// <summary>Writes what the window shows now as a PNG; false (and an error line) if it could not be written.</summary>
    /// <remarks>The picture is encoded in memory and written whole through <see cref="OutputFile"/>: a full disk or a
    /// vanished folder leaves no file (raylib's own export reports success over a short write).</remarks>
    public unsafe bool SaveScreenshot(string path)
    {
        try
        {
            byte[] png;
            var image = RL.LoadImageFromScreen();
            try
            {
                int size = 0;
                byte* data;
                fixed (byte* ext = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
                if (data == null || size <= 0) throw new IOException("the image could not be encoded");
                try { png = new ReadOnlySpan<byte>(data, size).ToArray(); }
                finally { RL.MemFree(data); }
            }
            finally { RL.UnloadImage(image); }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            OutputFile.Write(path, png);
            Log.Info($"screenshot written to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' not written: {e.Message}");
            ScreenshotFailed = true;
            return false;
        }
    }

    /// <summary>Finds <c>assets/fonts</c> from the program's folder upwards.</summary>
    static string FindFontsFolder(GameWorld world)
    {
        try
        {
            var viaAssets = Path.Combine(AssetFolder.RootOf(world), "fonts");
            if (File.Exists(Path.Combine(viaAssets, UiFont.FileName))) return viaAssets;
        }
        catch (DirectoryNotFoundException) { }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts");
            if (File.Exists(Path.Combine(candidate, UiFont.FileName))) return candidate;
        }
        throw new FileNotFoundException($"no assets/fonts/{UiFont.FileName} in '{AppContext.BaseDirectory}' or any folder above it");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        input.Dispose();
        textures.Dispose();
        font.Dispose();
        scene.Dispose();
        RL.CloseWindow();
        windowOpen = false;
    }
}
