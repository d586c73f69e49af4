using System.Globalization;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.UI;

namespace OrbitSiege.Game.I18n;

/// <summary>The language a world shows its texts in, and the tables it reads them from.</summary>
/// <remarks>
/// One per world (<see cref="Of"/>). A world nobody chose a language for shows Chinese. <see cref="Switch"/> changes
/// every text at once: labels made from a key (<see cref="LocalText"/>) are rewritten on the spot, and views that
/// compose their texts listen to <see cref="Changed"/>. Main thread only.
/// </remarks>
public sealed class Locale
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    readonly List<LocalText> bound = new();
    int pruneAt = 64;
    TextTables? tables;

    public static Locale Of(GameWorld world) => world.Local<Locale>();

    public Language Language { get; private set; } = Language.Zh;

    /// <summary>The tables read; the shipped ones are read at the first look-up when nobody handed any in.</summary>
    public TextTables Tables
    {
        get
        {
            if (tables != null) return tables;
            var errors = new DataErrors();
            tables = TextTables.LoadBeside(AssetFolder.Data, errors);
            foreach (var e in errors.List) Log.Error(e);
            return tables;
        }
        set => tables = value;
    }

    /// <summary>Raised after <see cref="Switch"/> changed the language.</summary>
    public event Action<Language>? Changed;

    /// <summary>Shows every text in <paramref name="language"/> from now on; labels made from a key change at once.</summary>
    public void Switch(Language language)
    {
        if (language == Language) return;
        Language = language;
        bound.RemoveAll(t => !t.IsAlive);
        foreach (var t in bound) t.Apply(this);
        Changed?.Invoke(language);
    }

    /// <summary>The text of <paramref name="key"/>; a key no table holds shows as itself (the loader refuses such tables).</summary>
    public string Get(string key) => Tables.Find(Language, key) ?? Tables.Find(Language.Zh, key) ?? key;

    public string Format(string key, object? a) => string.Format(Inv, Get(key), a);
    public string Format(string key, object? a, object? b) => string.Format(Inv, Get(key), a, b);
    public string Format(string key, params object?[] args) => string.Format(Inv, Get(key), args);

    /// <summary>A designer text: the data's own Chinese, or the entry <paramref name="key"/> of another language's table.</summary>
    public string Data(string key, string chinese) => Language == Language.Zh ? chinese : Tables.Find(Language, key) ?? chinese;

    internal void Bind(LocalText t)
    {
        if (bound.Count >= pruneAt)
        {
            bound.RemoveAll(x => !x.IsAlive);
            pruneAt = Math.Max(64, bound.Count * 2);
        }
        bound.Add(t);
    }
}

/// <summary>A text given by a table key (or composed from the tables), or a plain literal.</summary>
/// <remarks>A plain string converts to a literal, which never changes with the language.</remarks>
public readonly struct LocText
{
    internal readonly string? Literal;
    internal readonly string? Key;
    internal readonly Func<Locale, string>? Compose;

    LocText(string? literal, string? key, Func<Locale, string>? compose) { Literal = literal; Key = key; Compose = compose; }

    /// <summary>The table's text for <paramref name="key"/>.</summary>
    public static LocText Of(string key) => new(null, key, null);
    /// <summary>A text made from the tables each time the language changes.</summary>
    public static LocText Of(Func<Locale, string> compose) => new(null, null, compose);

    public static implicit operator LocText(string literal) => new(literal, null, null);

    public bool IsLiteral => Literal != null || Key == null && Compose == null;

    public string Resolve(Locale locale) => Literal ?? (Key != null ? locale.Get(Key) : Compose != null ? Compose(locale) : "");
}

/// <summary>Keeps a label in the world's language: the <see cref="Text"/> beside it is rewritten when the language changes.</summary>
public sealed class LocalText : Component
{
    Text? text;
    LocText source;

    /// <summary>Shows <paramref name="value"/> on <paramref name="text"/>; a key or composed text follows the language from now on.</summary>
    public static Text Bind(Text text, LocText value)
    {
        var locale = Locale.Of(text.World);
        var keeper = text.SceneObject.GetComponent<LocalText>();
        if (value.IsLiteral)
        {
            // a literal set over a bound label must not be overwritten at the next switch
            if (keeper != null) keeper.source = value;
            text.Value = value.Resolve(locale);
            return text;
        }
        if (keeper == null)
        {
            keeper = text.SceneObject.AddComponent<LocalText>();
            locale.Bind(keeper);
        }
        keeper.text = text;
        keeper.source = value;
        keeper.Apply(locale);
        return text;
    }

    internal void Apply(Locale locale)
    {
        if (text != null && !source.IsLiteral) text.Value = source.Resolve(locale);
    }
}
