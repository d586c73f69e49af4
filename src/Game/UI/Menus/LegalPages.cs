using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Platform;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Services;
using OrbitSiege.Game.I18n;

namespace OrbitSiege.Game.UI.Menus;

/// <summary>Where the three legal pages of the settings and consent panels live (the "legal" section of build-settings.json).</summary>
/// <remarks>
/// Each entry is an absolute http, https or file address, or a path relative to the assets folder (the default pages
/// in <c>assets/legal</c>). <see cref="Validate"/> names every entry that is neither.
/// </remarks>
public sealed class LegalPages
{
    public const string FileName = GameData.BuildSettingsFile;

    // set in build-settings.json; no address lives in code
    public string userAgreement = "";
    public string privacyPolicy = "";
    /// <summary>The store platform's privacy page.</summary>
    public string storePrivacy = "";

    /// <summary>Adds a line per entry that is neither an allowed address nor a shipped page.</summary>
    public void Validate(DataErrors errors, string assetsRoot, string file = FileName)
    {
        var check = errors.Record(file, "legal pages", null);
        Check(check, "userAgreement", userAgreement, assetsRoot);
        Check(check, "privacyPolicy", privacyPolicy, assetsRoot);
        Check(check, "storePrivacy", storePrivacy, assetsRoot);
    }

    static void Check(RecordCheck check, string field, string value, string assetsRoot)
    {
        if (!check.NotEmpty(field, value)) return;
        if (Resolve(value, assetsRoot, out var problem) == null) check.Fail(field, problem!);
    }

    /// <summary>The folder of the game's own pages, below the assets folder.</summary>
    public const string PagesFolder = "legal";

    /// <summary>The address to open for <paramref name="entry"/>, or null with <paramref name="problem"/> saying why not.</summary>
    /// <remarks>An https address, or an HTML page of the game's own under <c>assets/legal</c>: any other address or file
    /// could start a program through the system's opener.</remarks>
    public static string? Resolve(string entry, string assetsRoot, out string? problem)
    {
        problem = null;
        if (Uri.TryCreate(entry, UriKind.Absolute, out _) && !Path.IsPathRooted(entry))
        {
            if (UrlOpener.IsAllowed(entry, null, out var uri)) return uri!.AbsoluteUri;
            problem = $"'{entry}' is not an https address";
            return null;
        }
        string pages = Path.GetFullPath(Path.Combine(assetsRoot, PagesFolder)) + Path.DirectorySeparatorChar;
        if (Path.IsPathRooted(entry) || entry.Split('/', '\\').Contains("..") || !Path.GetFullPath(Path.Combine(assetsRoot, entry)).StartsWith(pages, StringComparison.Ordinal))
        {
            problem = $"'{entry}' must be an https address or a page under assets/{PagesFolder}";
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(assetsRoot, entry));
        if (Path.GetExtension(full) is not (".html" or ".htm"))
        {
            problem = $"'{entry}' is not an HTML page";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"no page '{entry}' in the assets folder";
            return null;
        }
        return new Uri(full).AbsoluteUri;
    }

    /// <summary>Shown when a page could not be opened, so the tap is never met by nothing.</summary>
    public const string NotOpened = "message.pageNotOpened";

    /// <summary>Opens <paramref name="entry"/> through the world's opener; a broken entry or a missing browser gets one warning line and a toast instead.</summary>
    public static bool Open(GameWorld world, string entry)
    {
        if (TryOpen(world, entry)) return true;
        AndroidProcessData.ToastStringShow(Locale.Of(world).Get(NotOpened), null);
        return false;
    }

    /// <summary>Shows <paramref name="entry"/> in the game when it is one of the game's own pages (its text, scrolling,
    /// with the browser as a second button); an https address goes to the opener as <see cref="Open"/> does.</summary>
    public static LegalPageView? Show(GameWorld world, string entry, LocText title)
    {
        var paragraphs = ReadOwn(world, entry);
        if (paragraphs != null) return LegalPageView.Show(world, title, paragraphs, entry);
        Open(world, entry);
        return null;
    }

    /// <summary>The paragraphs of a shipped page, or null for an address or a page that cannot be read.</summary>
    static List<string>? ReadOwn(GameWorld world, string entry)
    {
        try
        {
            var address = Resolve(entry, AssetFolder.RootOf(world), out _);
            if (address == null || !address.StartsWith("file:", StringComparison.Ordinal)) return null;
            using var reader = new StreamReader(new Uri(address).LocalPath);
            var buffer = new char[LegalText.MaxChars];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            var paragraphs = LegalText.Paragraphs(new string(buffer, 0, n));
            return paragraphs.Count > 0 ? paragraphs : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"legal page '{entry}' not read: {e.Message}");
            return null;
        }
    }

    static bool TryOpen(GameWorld world, string entry)
    {
        string root;
        try { root = AssetFolder.RootOf(world); }
        catch (DirectoryNotFoundException e)
        {
            Log.Warning($"legal page '{entry}' not opened: {e.Message}");
            return false;
        }
        var address = Resolve(entry, root, out var problem);
        if (address == null)
        {
            Log.Warning($"legal page not opened: {problem}");
            return false;
        }
        var opener = world.Local<UrlOpener>();
        opener.LocalRoot = Path.Combine(root, PagesFolder);
        return opener.Open(address);
    }
}
