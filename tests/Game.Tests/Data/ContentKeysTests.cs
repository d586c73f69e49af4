/*
 * Checks that gun records refer only to models and bullets the content has, by running
 * ContentKeys.Problems on the shipped data, which must give an empty list, and on a fixture with
 * one key spoiled.
 */
using OrbitSiege.Game.Content;
using OrbitSiege.Game.Data;

namespace OrbitSiege.Game.Tests.Data;

/// <summary>Every model and bullet the data names exists before the game starts, not only when a battle asks for it.</summary>
public class ContentKeysTests
{
    [Fact]
    public void TheShippedDataNamesOnlyWhatTheContentHas() => Assert.Empty(ContentKeys.Problems(TestData.Shipped));

    [Theory]
    [InlineData("bulletPrefab", "Bullet_DoesNotExist", "guns.json: gun \"MachineGun_1201\" field \"bulletPrefab\": \"Bullet_DoesNotExist\" names no bullet")]
    [InlineData("gunPrefab", "Gun_Nothing", "guns.json: gun \"MachineGun_1201\" field \"gunPrefab\": \"Gun_Nothing\" names no gun model")]
    public void AKeyThatNamesNothingIsRefusedWithFileRecordAndField(string field, string key, string line)
    {
        using var fixture = new DataFixture();
        fixture.Edit(GameData.GunsFile, r => DataFixture.ById(r["guns"]!, "MachineGun_1201")[field] = key);
        // Load has to accept the unknown key for this line to pass, so the refusal comes from
        // Problems and not from the loader.
        var problems = ContentKeys.Problems(GameData.Load(fixture.Folder));
        Assert.Single(problems);
        Assert.StartsWith(line, problems[0]);
    }
}
