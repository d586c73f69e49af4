using System.Numerics;
using OrbitSiege.Engine.Core;

namespace OrbitSiege.Game.Content;

/// <summary>What an enemy's kind looks like beyond its model: the marker glyph and colour of the threat markers.</summary>
public sealed class KindLook : Component
{
    /// <summary>One glyph of the font (●, ▲, ■, ◆, ★ …): each kind its own shape, for players who cannot tell colours.</summary>
    public string Marker { get; set; } = "●";
    public Vector4 Colour { get; set; } = Vector4.One;
    /// <summary>Drawn larger at the screen's edge.</summary>
    public bool Boss { get; set; }
}
