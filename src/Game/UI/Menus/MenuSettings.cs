using OrbitSiege.Engine.Input;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The settings button of the menus.</summary>
static class MenuSettings
{
    public const string NotYet = "设置暂未开放";

    /// <summary>Opens the audio manager's settings panel; a scene without one says so on screen.</summary>
    public static void Open()
    {
        if (AudioManager.Instance is { } audio) audio.OpenAudioSetting();
        else MainUIManager.Instance?.OpenUIMore(UIMessage.Key, NotYet, top: true);
    }
}
