using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Autoplay;

/// <summary>How the bot finds what it taps: by name below a root, and by component across the loaded scenes.</summary>
/// <remarks>Walks children by index, so a search allocates nothing.</remarks>
static class BotSearch
{
    /// <summary>The first object named <paramref name="name"/> at or below <paramref name="root"/>, depth first.</summary>
    public static SceneObject? Descendant(Transform? root, string name)
    {
        if (root == null) return null;
        if (root.SceneObject.Name == name) return root.SceneObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (Descendant(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> in the kept scene, then in the loaded content scenes in load order.</summary>
    public static T? InScenes<T>(GameWorld world) where T : class
    {
        if (world.PersistentScene.Find<T>() is { } kept) return kept;
        var scenes = world.Scenes;
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].IsLoaded && scenes[i].Find<T>() is { } found) return found;
        return null;
    }
}
