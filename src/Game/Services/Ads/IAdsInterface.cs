namespace OrbitSiege.Game.Services.Ads;

/// <summary>An ad back end: rewarded videos, answered (result, code) on the main thread.</summary>
public interface IAdsInterface
{
    void Init();
    bool HasRewardVideo();
    /// <summary>Loads a video; <paramref name="loadCb"/> (may be null) hears (loaded, code).</summary>
    void LoadRewardVideo(Action<bool, int>? loadCb);
    /// <summary>Shows a video, loading one first when none is loaded; <paramref name="showCb"/> (may be null) hears (reward earned, code).</summary>
    void ShowRewardVideo(Action<bool, int>? showCb);
}
