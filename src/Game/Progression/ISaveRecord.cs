namespace OrbitSiege.Game.Progression;

/// <summary>A save file's record that can tell whether what was read makes sense.</summary>
public interface ISaveRecord
{
    /// <summary>Why the record read from the file cannot be used, or null when it can.</summary>
    string? Invalid();
}
