using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Input;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Progression;

/// <summary>The player's settings as <c>settings.json</c> holds them.</summary>
public sealed class SettingsData : ISaveRecord
{
    public const int MinWindowWidth = 640, MinWindowHeight = 360, MaxWindowSide = 16384;

    /// <summary>"zh" or "en"; null until the player picks one (the system locale decides then).</summary>
    public string? language;
    public bool fullscreen;
    public int windowWidth = 1280, windowHeight = 720;
    /// <summary>Slider positions, 0..1.</summary>
    public float musicVolume = 0.5f, effectsVolume = 0.5f;
    /// <summary>How strongly the camera shakes, 0 (off) to 1.</summary>
    public float screenShake = 1f;
    /// <summary>Action name to control names (<see cref="InputBindings.ToNames"/>); null keeps the defaults.</summary>
    public SortedDictionary<string, string[]>? keyBindings;

    string? ISaveRecord.Invalid()
    {
        if (language != null && LanguageCodes.Parse(language) == null) return $"language '{language}' is not zh or en";
        if (windowWidth is < MinWindowWidth or > MaxWindowSide || windowHeight is < MinWindowHeight or > MaxWindowSide)
            return $"window size {windowWidth}x{windowHeight} is outside {MinWindowWidth}x{MinWindowHeight}..{MaxWindowSide}x{MaxWindowSide}";
        foreach (var (name, v) in new[] { ("musicVolume", musicVolume), ("effectsVolume", effectsVolume), ("screenShake", screenShake) })
            if (!(v >= 0f && v <= 1f)) return $"{name} {v} is outside 0..1";
        if (keyBindings != null)
        {
            try { InputBindings.FromNames(keyBindings); }
            catch (FormatException e) { return "keyBindings: " + e.Message; }
        }
        return null;
    }
}

/// <summary>The settings of a world's player, kept in <c>settings.json</c> in the data folder beside the saves.</summary>
/// <remarks>
/// Read once when the run starts (<see cref="Load"/>) and written whole through a temporary file at every change, as
/// the saves are; a file that cannot be used is moved aside with one line in the log and the defaults stand. Without a
/// data folder (tests, tools) the settings live in memory only. Main thread only.
/// </remarks>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    JsonSaveUtils files = new(null);

    public static GameSettings Of(GameWorld world) => world.Local<GameSettings>();

    /// <summary>What the settings hold now.</summary>
    public SettingsData Data { get; private set; } = new();

    /// <summary>Reads <c>settings.json</c> of <paramref name="folder"/> (null: none, the defaults).</summary>
    public void Load(string? folder)
    {
        files = new JsonSaveUtils(folder);
        Data = files.LoadJson<SettingsData>(FileName);
    }

    /// <summary>Writes the settings as they stand; true when they are on the disk (or there is no folder).</summary>
    public bool Save() => files.SaveJson(FileName, Data);

    /// <summary>The chosen language, or null when the player never picked one.</summary>
    public Language? Language => LanguageCodes.Parse(Data.language);

    /// <summary>True when the battle pauses as the window loses the focus; off while the bot plays (not saved).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>True when the battle may shake its camera and hold still a moment on a hard hit: a window the player
    /// watches, not a headless run, a recording or a replay, which must play the same as the runs they stand for (not
    /// saved; off unless the launcher turns it on, so tests and tools see neither).</summary>
    public bool WindowFeel { get; set; }

    /// <summary>The screen-shake strength the camera multiplies its shakes by, 0..1.</summary>
    public float ScreenShake => Data.screenShake;

    /// <summary>The saved key bindings (the defaults when none were saved).</summary>
    public InputBindings Bindings() => Data.keyBindings != null ? InputBindings.FromNames(Data.keyBindings) : InputBindings.Defaults();

    /// <summary>Changes the settings with <paramref name="change"/> and writes them.</summary>
    public void Change(Action<SettingsData> change)
    {
        change(Data);
        Save();
    }
}

/// <summary>Puts a run's settings into its world and keeps the player's later changes in <c>settings.json</c>.</summary>
public static class PlayerSettings
{
    /// <summary>Shows <paramref name="language"/>, drives the input through <paramref name="bindings"/>, opens full screen
    /// when the settings say so (before the game starts: <see cref="KeepChanges"/> then keeps the player's changes).</summary>
    /// <param name="focusPause">False keeps the battle running when the window loses the focus (the bot plays).</param>
    public static void Apply(GameWorld world, Language language, InputBindings bindings, bool focusPause)
    {
        var settings = GameSettings.Of(world);
        var locale = Locale.Of(world);
        locale.Switch(language);
        var input = world.System<InputSystem>();
        input.Bindings.CopyFrom(bindings);
        settings.PauseOnFocusLoss = focusPause;
        WindowState.Of(world).WantFullscreen = settings.Data.fullscreen;
    }

    /// <summary>From now on a change of language or key binding in <paramref name="world"/> is written at once.</summary>
    public static void KeepChanges(GameWorld world)
    {
        var settings = GameSettings.Of(world);
        var input = world.System<InputSystem>();
        Locale.Of(world).Changed += l => settings.Change(d => d.language = l.Code());
        input.Bindings.Changed += () => settings.Change(d => d.keyBindings = input.Bindings.ToNames());
    }

    /// <summary>Keeps the window's full-screen state and windowed size for the next run.</summary>
    public static void KeepWindow(GameWorld world)
    {
        var window = WindowState.Of(world);
        var settings = GameSettings.Of(world);
        var d = settings.Data;
        int w = window.WindowedWidth, h = window.WindowedHeight;
        bool sized = w >= SettingsData.MinWindowWidth && h >= SettingsData.MinWindowHeight && w <= SettingsData.MaxWindowSide && h <= SettingsData.MaxWindowSide;
        if (d.fullscreen == window.Fullscreen && (!sized || d.windowWidth == w && d.windowHeight == h)) return;
        settings.Change(s =>
        {
            s.fullscreen = window.Fullscreen;
            if (sized) (s.windowWidth, s.windowHeight) = (w, h);
        });
    }
}
