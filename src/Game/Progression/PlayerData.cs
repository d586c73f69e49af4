namespace OrbitSiege.Game.Progression;

/// <summary>The wallet, saved as "PlayerData.json".</summary>
public sealed class PlayerData : ISaveRecord
{
    public int coin;

    /// <summary>Adds <paramref name="c"/> (negative to spend); the wallet stays within 0 and <see cref="int.MaxValue"/>.</summary>
    /// <remarks>A wrapped or negative wallet would make the file unreadable at the next start.</remarks>
    public void AddCoin(int c) => coin = (int)Math.Clamp((long)coin + c, 0, int.MaxValue);

    string? ISaveRecord.Invalid() => coin < 0 ? $"the wallet holds {coin} coins" : null;
}
