/*
 * Checks when volleys come, how they spread, how criticals are rolled, that firing allocates
 * nothing, and how cards change the gun's values. Each test shapes its own gun and holds the
 * scripted fire button while the rig steps frames; the volley count tells when a shot came and the
 * last volley tells what was in it. Results are read straight after the firing frame, before the
 * bullets move on.
 */
using System.Numerics;
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Tests;
using OrbitSiege.Game.Data;
using OrbitSiege.Game.Player;

namespace OrbitSiege.Game.Tests.Player;

public class FiringTests
{
    // frames of 1/64 s add up exactly, so "strictly longer than the interval" is tested to the frame

    [Fact]
    public void TheFirstVolleyComesOnlyAfterOneFullIntervalOfHeldFire()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => g.atkSpeed = 0.5f));
        rig.Script.Fire = true;
        Assert.Equal(33, rig.FramesUntilVolley(100)); // 32 frames make exactly 0.5 s, which is not yet more
        // If the 1/64 s of overshoot were kept instead of dropped, this volley would come after 32
        // frames.
        Assert.Equal(33, rig.FramesUntilVolley(100)); // and again from zero after each volley
    }

    [Fact]
    public void APartlyElapsedIntervalCarriesOverARelease()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => g.atkSpeed = 0.5f));
        rig.Script.Fire = true;
        // Sixteen frames store 0.25 s; the 50 released frames must neither add to that nor clear
        // it.
        rig.Host.RunFrames(16);
        rig.Script.Fire = false;
        rig.Host.RunFrames(50);
        Assert.Equal(0, rig.Chara.VolleyCount);
        Assert.Equal(0.25f, rig.Chara.TimeInterval);
        rig.Script.Fire = true;
        // Sixteen more frames only reach exactly 0.5 s, so the seventeenth fires.
        Assert.Equal(17, rig.FramesUntilVolley(100));
    }

    [Theory]
    [InlineData(1, new float[] { 0 })]
    [InlineData(2, new float[] { 0, -10 })]
    [InlineData(3, new float[] { 0, -10, 10 })]
    [InlineData(4, new float[] { 0, -10, 10, -20 })]
    [InlineData(5, new float[] { 0, -10, 10, -20, 20 })]
    public void VolleysFanOutAboutTheGunsUpAxis(int split, float[] degrees)
    {
        // With an interval of 0.05 s the fourth frame, at 0.0625 s, is the first to pass it.
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.05f; g.bulletSplit = split; }));
        rig.Script.Fire = true;
        Assert.True(rig.FramesUntilVolley(20) > 0);
        var gun = rig.GunPoint;
        var volley = rig.Chara.LastVolley;
        Assert.Equal(split, volley.Count);
        for (int i = 0; i < split; i++)
        {
            var f = volley[i].Transform.Forward;
            // The cross product along the gun's up axis gives the sine and the dot product the
            // cosine, so the angle keeps its sign: a bullet at -10 degrees gives about -0.174 and
            // 0.985.
            float signed = MathF.Atan2(Vector3.Dot(Vector3.Cross(gun.Forward, f), gun.Up), Vector3.Dot(gun.Forward, f)) * MathUtil.Rad2Deg;
            Assert.Equal(degrees[i], signed, 2);
            Assert.Equal(gun.Position, volley[i].Transform.Position);
        }
    }

    [Fact]
    public void EveryBulletOfAVolleyRollsItsOwnCritical()
    {
        const int seed = 11;
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.05f; g.bulletSplit = 5; g.precision = 0.5f; g.power = 9; g.ferocity = 1.5f; }), seed: seed);
        // Seeded again because building the rig may already have drawn numbers; the replay below
        // must start from the same state.
        rig.World.Random.Reseed(seed);
        rig.Script.Fire = true;
        var replay = new SeededRandom(seed);
        bool mixedVolley = false;
        for (int v = 0; v < 6; v++)
        {
            Assert.True(rig.FramesUntilVolley(20) > 0);
            int crits = 0;
            foreach (var b in rig.Chara.LastVolley)
            {
                // One draw per bullet, in volley order. A roll shared by the volley, or a draw
                // made elsewhere in the world, would put the replay out of step.
                bool expected = replay.Value < 0.5f;
                Assert.Equal(expected, b.IsCritcal);
                Assert.Equal(expected ? 14 : 9, b.Power); // ceil(1.5 x 9)
                if (b.IsCritcal) crits++;
            }
            // A volley with no criticals or only criticals would also fit a shared roll, so at
            // least one must be mixed.
            mixedVolley |= crits > 0 && crits < 5;
        }
        Assert.True(mixedVolley);
    }

    [Fact]
    public void AWarmPoolFiresVolleysWithoutAllocating()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.05f; g.bulletSplit = 5; }));
        rig.Script.Fire = true;
        rig.Host.RunFrames(120); // every bullet of the pool has flown once
        // Fire is released so that the frames run by the setup add no volleys of their own.
        rig.Script.Fire = false;
        var gun = rig.GunPoint;
        var pos = gun.Position; var rot = gun.Rotation; var up = gun.Up;
        long perVolley = Steady.AllocatedBytes(
            () => { for (int i = 0; i < 10; i++) rig.Chara.FireVolley(pos, rot, up); },
            setUp: () => { rig.Host.RunFrames(80); rig.Chara.FireVolley(pos, rot, up); }) / 10; // the bullets come back first
        Assert.Equal(0, perVolley);

        // and whole frames of walking, turning and firing, bullets flying out and coming back
        rig.Script.Move = new Vector2(0.6f, 0.8f);
        rig.Script.Aim = new Vector2(1f, 0f);
        rig.Script.Fire = true;
        // A warm-up for walking, turning and firing together, kept out of the measurement.
        rig.Host.RunFrames(200);
        Assert.Equal(0, Steady.AllocatedBytes(() => rig.Host.RunFrames(300)) / 300);
    }
}

public class CardTests
{
    [Fact]
    public void ACardReachesTheVolleysAndPlaysItsEffectForTwoSeconds()
    {
        using var rig = new CharacterRig(CharacterRig.Gun(g => { g.atkSpeed = 0.5f; g.bulletSplit = 1; }));
        var backpack = rig.Character.GetComponent<ItemBackpack>()!;
        backpack.AddCard(StatsRig.Card(CardType.Split, c => c.bulletSplitRate = 2));
        backpack.AddCard(StatsRig.Card(CardType.Weapon, c => c.atkSpeedRate = 50));
        // The split card adds its 2 to the gun's 1. The weapon card's 50 takes half off the firing
        // interval, from 0.5 s to 0.25 s; lower means faster.
        Assert.Equal(3, rig.Chara.BulletSplit);
        Assert.Equal(0.25f, rig.Chara.AtkSpeed, 4);
        // Effects hang under the character, named by card type: the weapon card brings this one,
        // and the character's own appears only with the card added below.
        var effect = rig.Character.Transform.Find("BuffVfx_Weapon");
        Assert.NotNull(effect);
        Assert.Null(rig.Character.Transform.Find("BuffVfx_Character")); // a weapon card has no effect
        // Checks at 1.9 s and 2.1 s bracket the effect's two seconds.
        rig.Host.RunSeconds(1.9f);
        Assert.True(effect!.SceneObject.IsAlive);
        rig.Host.RunSeconds(0.2f);
        Assert.False(effect.SceneObject.IsAlive);
        backpack.AddCard(StatsRig.Card(CardType.Character, c => c.moveSpeedRate = 0.5f));
        Assert.NotNull(rig.Character.Transform.Find("BuffVfx_Character"));
        Assert.Equal(rig.Character.GetComponent<PlayerStatsDefiner>()!.MoveSpeed, rig.Chara.MoveSpeed);
    }
}
