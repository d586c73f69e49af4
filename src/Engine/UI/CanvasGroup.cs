using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tweens;

namespace OrbitSiege.Engine.UI;

/// <summary>Opacity and tap handling for a UI object and everything under it.</summary>
/// <remarks>
/// Groups nest: alphas multiply, and a false <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> anywhere up the
/// chain holds for the whole subtree (unless <see cref="IgnoreParentGroups"/>). A subtree whose alpha is 0 is hidden:
/// neither drawn nor hit by taps.
/// Renderer: draws nothing itself; the alpha is already folded into each node's <see cref="UINode.Alpha"/>.
/// </remarks>
public sealed class CanvasGroup : Component, IFadeable
{
    float alpha = 1f;

    /// <summary>Opacity 0..1, multiplied into every graphic below.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    /// <summary>When false, taps on the subtree are caught (nothing behind gets them) but no handler in it receives them.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, taps pass through the subtree to whatever lies behind it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>When true, groups further up do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void Awake() => UIRect.Of(SceneObject);

    /// <summary>Whether the groups over <paramref name="obj"/> (itself included) let it be interacted with.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Clips everything below this object to its rectangle (scroll strips, lists).</summary>
/// <remarks>
/// Renderer: the clip of every node below is in <see cref="UINode.ClipRect"/> (screen pixels, the intersection of all
/// clipping ancestors' screen bounds); draw those nodes inside a scissor of that rectangle. The object's own graphic is
/// not clipped by itself. Taps outside the clip do not hit the clipped nodes.
/// </remarks>
public sealed class RectClip : Component
{
    protected internal override void Awake() => UIRect.Of(SceneObject);
}
