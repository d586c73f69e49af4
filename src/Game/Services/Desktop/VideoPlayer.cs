using System.Globalization;
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.UI;
using OrbitSiege.Game.UI.Battle;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.Services.Desktop;

/// <summary>The rewarded video on the desktop phone: a full-screen page that plays for a set time with a countdown and a close button.</summary>
/// <remarks>It counts real time (the headless clock's in a headless run), so it plays on over a frozen battle. Closing
/// it before the countdown ends gives no reward. The page takes every tap while it is up.</remarks>
public sealed class VideoPlayer : Component
{
    static readonly Vector4 Backdrop = new(0.02f, 0.02f, 0.04f, 0.97f);
    static readonly Vector4 Film = new(0.13f, 0.22f, 0.42f, 1f);
    static readonly Vector4 Bar = new(1f, 0.8f, 0.25f, 1f);
    static readonly Vector4 CloseGrey = new(0.3f, 0.32f, 0.38f, 1f);

    ZTRewardVideoAd video = null!;
    float seconds, played;
    bool completed, closed;
    Text countdown = null!;
    Image progress = null!, film = null!;

    /// <summary>The close button (what a player, or the bot, taps).</summary>
    public SceneObject CloseButton { get; private set; } = null!;
    /// <summary>True once the video played to its end (the reward is earned).</summary>
    public bool IsCompleted => completed;
    /// <summary>Seconds left to play.</summary>
    public float SecondsLeft => Math.Max(0f, seconds - played);
    /// <summary>The countdown line as shown.</summary>
    public string CountdownText => countdown.Value;

    internal static VideoPlayer Open(DesktopPhone phone, ZTRewardVideoAd video, float seconds)
    {
        var page = UIRect.Create("RewardVideo", phone.Screen.Pages).Stretch();
        var back = page.SceneObject.AddComponent<Image>();
        back.Color = Backdrop;
        back.RaycastTarget = true;
        var player = page.SceneObject.AddComponent<VideoPlayer>();
        player.video = video;
        player.seconds = seconds;
        player.Build(page.Transform);
        video.Service.Shown(video);
        return player;
    }

    void Build(Transform t)
    {
        var screen = Widgets.Box("Film", t, new Vector2(0.5f), new Vector2(0, 20), new Vector2(1500, 780), Film, 24);
        film = screen.SceneObject.GetComponent<Image>()!;
        var title = Widgets.Label("Title", screen.Transform, LocText.Of("video.title"), 96, UIPalette.Ink);
        title.Rect.Stretch();
        var hint = Widgets.Label("Hint", screen.Transform, LocText.Of("video.hint"), 34, UIPalette.Ink);
        hint.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 60), new Vector2(0, 60));
        var track = Widgets.Box("Track", t, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1500, 18), CloseGrey, 9);
        var fill = Widgets.Box("Fill", track.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1500, 18), Bar, 9, new Vector2(0, 0.5f));
        progress = fill.SceneObject.GetComponent<Image>()!;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        countdown = Widgets.Label("Countdown", t, "", 40, UIPalette.Gold);
        countdown.Rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(60, -40), new Vector2(420, 70));
        var close = Widgets.Button("Close", t, Vector2.Zero, new Vector2(200, 84), LocText.Of("common.close"), CloseGrey, OnClose);
        close.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)).Place(new Vector2(-50, -36), new Vector2(200, 84));
        CloseButton = close.SceneObject;
        Refresh();
    }

    protected override void Update()
    {
        if (closed || completed) return;
        played += World.Clock.UnscaledDeltaTime;
        if (played >= seconds)
        {
            played = seconds;
            completed = true;
            video.Service.Completed(video);
        }
        Refresh();
    }

    void Refresh()
    {
        progress.FillAmount = seconds > 0 ? played / seconds : 1f;
        var locale = Locale.Of(World);
        countdown.Value = completed ? locale.Get("video.done") : locale.Format("video.secondsLeft", (int)MathF.Ceiling(SecondsLeft));
        // a slow shimmer, so the page reads as something playing
        float k = 0.5f + 0.5f * MathF.Sin(played * 2.2f);
        film.Color = Vector4.Lerp(Film, new Vector4(0.3f, 0.16f, 0.42f, 1f), k);
    }

    /// <summary>The close button: the page goes; the service hears whether the video was watched to the end.</summary>
    public void OnClose()
    {
        if (closed) return;
        closed = true;
        video.Service.Closed(video, completed);
        SceneObject.Destroy(SceneObject);
    }
}
