/*
 * A ReplayShelf is tested against a temporary directory, first with plain text to check pruning,
 * then fed by an AttemptRecorder during headless play. Flush comes before the files are read in
 * both tests, so that what was put on the shelf is on disk.
 */
using Dromlet.Level;
using Engine;
using Gameplay.Headless;
using Gameplay.Replays;
using static Dromlet.Miscellaneous.Global;

namespace Game.Tests.Replays;

public class ReplayShelfTests
{
    [Fact]
    public void The_shelf_keeps_the_newest_200_and_never_prunes_the_saved_ones()
    {
        var dir = Directory.CreateTempSubdirectory("dromlet-shelf-").FullName;
        try
        {
            // Declared inside the try, so the shelf is disposed before the finally block deletes
            // its directory.
            using var shelf = new ReplayShelf(dir);
            shelf.Put(Path.Combine(AttemptRecorder.SavedFolder, "bug-a.replay"), "kept");
            // Writes 205 files, 0000 to 0204, and the first five must go, leaving 0005 as the
            // lowest name. Four digits keep name order equal to writing order.
            for (int i = 0; i < ReplayShelf.Keep + 5; i++) shelf.Put($"{i:D4}.replay", $"attempt {i}");
            shelf.Flush();
            // GetFiles does not look into subfolders, so the saved replay is not part of the
            // count.
            var names = Directory.GetFiles(dir, "*.replay").Select(Path.GetFileName).Order().ToList();
            Assert.Equal(ReplayShelf.Keep, names.Count);
            Assert.Equal("0005.replay", names[0]);
            Assert.Equal("attempt 204", File.ReadAllText(Path.Combine(dir, "0204.replay")));
            Assert.True(File.Exists(Path.Combine(dir, AttemptRecorder.SavedFolder, "bug-a.replay")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Each_attempt_with_an_input_becomes_one_file_and_an_attempt_without_a_seed_none()
    {
        var levels = LevelLoader.LoadForGame(new FolderAssetTexts(ResourceLoader.DefaultRoot)).levels.Levels;
        var dir = Directory.CreateTempSubdirectory("dromlet-shelf-").FullName;
        try
        {
            using var shelf = new ReplayShelf(dir);
            var match = new HeadlessMatch(levels);
            match.Runtime.MakeCurrent();
            AttemptRecorder.Attach(match.Controller, shelf);
            match.Start(2, 11);                 // seeded: recorded
            match.Swipe(SwipeDirection.Left);
            match.Swipe(SwipeDirection.Up);
            match.Start(3, 12);                 // the first attempt goes on the shelf
            match.Swipe(SwipeDirection.Right);
            match.Start(4, 13);                 // the second too; this one has no input
            match.Step();
            match.Controller.Init(5);           // no seed: cannot be replayed, not recorded
            match.Swipe(SwipeDirection.Down);
            // Ends the last attempt too, showing that the one without a seed leaves no file even
            // at shutdown.
            match.Runtime.Quit();
            shelf.Flush();
            var files = Directory.GetFiles(dir, "*.replay").Order().Select(f => ReplayFile.Read(f)).ToList();
            // Level index 2 is Level_3.json and index 3 is Level_4.json; the attempt with seed 13
            // had no swipe and is absent.
            Assert.Equal(new[] { ("Level_3.json", 11, 2), ("Level_4.json", 12, 1) },
                files.Select(f => (f.LevelFile, f.Seed, f.SwipeCount)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
