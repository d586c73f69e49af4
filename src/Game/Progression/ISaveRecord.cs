namespace OrbitSiege.Game.Progression;

/// <summary>A save file's record that can tell whether what was read makes sense.</summary>
public interface ISaveRecord
{
    /// <summary>Why the record read from the file cannot be used, or null when it can.</summary>
    string? Invalid();

    /// <summary>Puts right what was read but cannot stand as it is (records twice, numbers past what the game computes);
    /// returns one note per mend, for the log. Called once on a usable record, right after it is read.</summary>
    IEnumerable<string> Mend() => [];
}
