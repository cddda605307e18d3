namespace Gritline.Platform.Tests;

public sealed class StoreCrashTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_the_old_store_or_the_new_one()
    {
        var path = folder.File("prefs.json");
        var first = PreferenceStore.Open(path);
        StoreGenerations.Fill(first, 0);
        Assert.True(first.Save());
        var random = new Random();
        int seen = 0;

        for (int kill = 0; kill < 12; kill++)
        {
            using var child = ChildProcess.Start("store-writer", path);
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            // Every other writer is killed only after a whole save, so some kills land past a finished write
            // however slowly a loaded machine runs the child; the rest may die before their first write.
            if (kill % 2 == 1) Assert.Equal("saved", child.StandardOutput.ReadLine());
            // Anywhere from there to a few dozen writes in.
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            child.WaitForExit();

            using var log = Log.Capture();
            int generation = StoreGenerations.Check(PreferenceStore.Open(path));
            Assert.Empty(log.Lines);
            Assert.True(generation >= seen, $"generation {generation} after {seen}: a newer store was lost");
            seen = generation;
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.json.bad-*"));
        Assert.True(seen > 0, "no child ever finished a write");
    }
}
