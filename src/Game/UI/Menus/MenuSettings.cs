using OrbitSiege.Engine.Input;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>The settings button of the menus.</summary>
static class MenuSettings
{
    public const string NotYet = "message.settingsNotYet";

    /// <summary>Opens the audio manager's settings panel; a scene without one says so on screen.</summary>
    public static void Open()
    {
        if (AudioManager.Instance is { } audio) audio.OpenAudioSetting();
        else if (MainUIManager.Instance is { } menus) menus.OpenUIMore(UIMessage.Key, Locale.Of(menus.World).Get(NotYet), top: true);
    }
}
