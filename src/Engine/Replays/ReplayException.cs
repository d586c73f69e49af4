namespace OrbitSiege.Engine.Replays;

/// <summary>A replay that cannot be played: not a replay, damaged, or made with another build or other data.</summary>
/// <remarks>The message is one line meant for the person who gave the file.</remarks>
public sealed class ReplayException(string message) : Exception(message);
