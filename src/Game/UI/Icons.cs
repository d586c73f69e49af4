using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI;

/// <summary>The interface's marks drawn from the UI font, one glyph each, so every screen draws them the same way.</summary>
public static class Icons
{
    public const string Star = "★";
    /// <summary>The mark of a button that plays a rewarded video.</summary>
    public const string Play = "▶";

    /// <summary>A video button's label: the table's text after the play mark, as the tables' own video texts are written
    /// ("▶  双倍领取"); a text that has the mark already is kept.</summary>
    public static LocText Video(string key) => LocText.Of(locale => WithPlay(locale.Get(key)));

    public static string WithPlay(string text) => text.StartsWith(Play, StringComparison.Ordinal) ? text : Play + "  " + text;
}
