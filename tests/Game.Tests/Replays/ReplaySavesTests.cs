/*
 * Follows save files from a run's folder into the replay header and out again into a temporary
 * copy. ReplayRun.HeaderFor reads the folder into header properties named "save:" plus the file
 * name, a tiny recording carries that header through disk, and SavesCopy.Of unpacks it into a
 * folder that lives until the copy is disposed. The tests cover what is carried, what is left out,
 * an unfinished journal and a header naming a path outside the folder.
 */
using OrbitSiege.Engine.Core;
using OrbitSiege.Engine.Hosting;
using OrbitSiege.Engine.Replays;
using OrbitSiege.Game.Progression;

namespace OrbitSiege.Game.Tests.Replays;

/// <summary>A replay starts from the progress its run started from, in a folder of its own, never the tester's.</summary>
public class ReplaySavesTests
{
    /// <summary>
    /// Writing the replay and loading it again means the tests see a header that went through the
    /// file format, not the object they built.
    /// </summary>
    static Replay Recorded(ReplayHeader header, string dir)
    {
        var path = Path.Combine(dir, $"r{Guid.NewGuid():N}.osr");
        ReplayRecorderFor(header).Save(path);
        return Replay.Load(path);
    }

    [Fact]
    public void TheSaveFilesTheRunStartedFromComeBackAsCopiesAndGoAwayAfter()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-saves-").FullName;
        try
        {
            var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
            File.WriteAllText(Path.Combine(saves, PlayerManager.playerDataStoreKey), "{\"coin\":1234,\"curGunID\":\"x\"}");
            // These bytes are a UTF-8 byte order mark followed by an empty list. Passing the file
            // on as decoded text could lose the mark, which the byte comparison below would catch.
            File.WriteAllBytes(Path.Combine(saves, PlayerManager.levelDataListStoreKey), [0xEF, 0xBB, 0xBF, (byte)'[', (byte)']']);
            // This file must be missing from the copy: the listing below expects the two progress
            // files and nothing else.
            File.WriteAllText(Path.Combine(saves, "analytics.jsonl"), "not progress");
            var options = Options.Parse(["--headless", "--level", "01A"]);
            var header = ReplayRun.HeaderFor(options, TestData.Shipped, ReplayRun.EndingOf(options), saves);
            var replay = Recorded(header, dir);

            string copied;
            using (var copy = ReplayRun.SavesCopy.Of(replay))
            {
                // Kept outside the using block so the path can still be checked once disposal has
                // removed the folder.
                copied = copy.Folder!;
                Assert.NotEqual(saves, copied);
                // Directory.GetFiles promises no order, so the names are sorted ordinally and the
                // expected list is written in that order.
                Assert.Equal([PlayerManager.playerDataStoreKey, PlayerManager.levelDataListStoreKey],
                    Directory.GetFiles(copied).Select(Path.GetFileName).Order(StringComparer.Ordinal));
                foreach (var name in new[] { PlayerManager.playerDataStoreKey, PlayerManager.levelDataListStoreKey })
                    Assert.Equal(File.ReadAllBytes(Path.Combine(saves, name)), File.ReadAllBytes(Path.Combine(copied, name)));
            }
            Assert.False(Directory.Exists(copied));

            // a run that kept progress in memory replays in memory
            var inMemory = Recorded(ReplayRun.HeaderFor(options, TestData.Shipped, ReplayRun.EndingOf(options), null), dir);
            using (var copy = ReplayRun.SavesCopy.Of(inMemory)) Assert.Null(copy.Folder);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AJournalOfAnInterruptedChangeTravelsWithTheSavesSoTheReplayStartsFromTheFinishedChange()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-saves-").FullName;
        try
        {
            var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
            File.WriteAllText(Path.Combine(saves, PlayerManager.playerDataStoreKey), "{\"coin\":900}");
            // The save file on disk says 900 coins and the journal says 100. Loading 100 at the
            // end shows that the store applied the journal from the copied folder.
            string journal = "{\"files\":[{\"name\":\"PlayerData.json\",\"text\":\"{\\\"coin\\\":100}\"}]}";
            File.WriteAllText(Path.Combine(saves, JsonSaveUtils.JournalName), journal);
            var options = Options.Parse(["--headless", "--level", "01A"]);
            var replay = Recorded(ReplayRun.HeaderFor(options, TestData.Shipped, ReplayRun.EndingOf(options), saves), dir);

            using var copy = ReplayRun.SavesCopy.Of(replay);
            Assert.Equal(journal, File.ReadAllText(Path.Combine(copy.Folder!, JsonSaveUtils.JournalName)));
            var store = new JsonSaveUtils(copy.Folder);
            Assert.Equal(100, store.LoadJson<PlayerData>(PlayerManager.playerDataStoreKey).coin);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ASaveTooLargeToBeOneIsNotCarriedIntoTheRecording()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-saves-").FullName;
        try
        {
            // The padding is 5 << 20 = 5,242,880 spaces, giving a file of 5,242,890 bytes that is
            // still valid JSON, so its size is what keeps it out.
            File.WriteAllText(Path.Combine(dir, PlayerManager.playerDataStoreKey), "{\"coin\":1" + new string(' ', 5 << 20) + "}");
            File.WriteAllText(Path.Combine(dir, PlayerManager.gunLvDataListStoreKey), "{\"lvList\":[]}");
            var options = Options.Parse(["--headless", "--level", "01A"]);
            var header = ReplayRun.HeaderFor(options, TestData.Shipped, ReplayRun.EndingOf(options), dir);
            // the store sets it aside unread, so the recorded run starts without it, and so does its replay
            Assert.Null(header.Property("save:" + PlayerManager.playerDataStoreKey));
            // The small neighbour being present proves the folder was read, so the missing
            // property above is not just an empty header.
            Assert.NotNull(header.Property("save:" + PlayerManager.gunLvDataListStoreKey));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void AHeaderThatNamesAnotherFileToWriteIsRefused()
    {
        var dir = Directory.CreateTempSubdirectory("orbit-saves-").FullName;
        try
        {
            // Version and data hash match the running game, which leaves the save name that climbs
            // out of the folder as the reason for refusal.
            var header = new ReplayHeader
            {
                GameVersion = ReplayRun.GameVersion(), DataHash = ReplayRun.DataHash(TestData.Shipped), Level = "01A", Seed = 1,
                Properties = [new("limitSeconds", "10"), new("saves", "folder"), new("save:../../.bashrc", "aGk=")],
            };
            var path = Path.Combine(dir, "evil.osr");
            ReplayRecorderFor(header).Save(path);
            var e = Assert.Throws<ReplayException>(() => ReplayRun.Load(path, TestData.Shipped));
            Assert.Contains("save file", e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// One tick gives the recording a frame. The world is disposed before returning, and callers
    /// save from the recorder afterwards.
    /// </summary>
    static ReplayRecorder ReplayRecorderFor(ReplayHeader header)
    {
        var world = StandardWorld.Create();
        var recorder = ReplayRecorder.Start(world, header);
        world.Tick(1f / 60f);
        world.Dispose();
        return recorder;
    }
}
