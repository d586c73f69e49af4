/*
 * Gives a test its own copy of the shipped JSON files, to be damaged through Edit, Write or Delete
 * and then loaded from Folder. ById returns the node still attached to the tree, so changes made
 * to it inside Edit reach the file; it throws when no record has the id.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitSiege.Engine.Assets;
using OrbitSiege.Engine.UI;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Data;

/// <summary>A temporary copy of the shipped data folder that a test can break on purpose.</summary>
public sealed class DataFixture : IDisposable
{
    static readonly JsonDocumentOptions readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The fresh GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public DataFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "orbitsiege-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (string file in Directory.GetFiles(AssetFolder.Data, "*.json"))
            File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
    }

    public string Folder { get; }

    /// <summary>Changes one file through its JSON tree.</summary>
    public void Edit(string file, Action<JsonNode> edit)
    {
        string path = Path.Combine(Folder, file);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: readOptions)!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Folder, file), text);

    public void Delete(string file) => File.Delete(Path.Combine(Folder, file));

    /// <summary>The entry of <paramref name="array"/> whose "id" is <paramref name="id"/>.</summary>
    public static JsonObject ById(JsonNode array, string id) =>
        array.AsArray().First(n => (string?)n!["id"] == id)!.AsObject();

    public DataValidationException LoadFails() => Assert.Throws<DataValidationException>(() => GameData.Load(Folder));

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
