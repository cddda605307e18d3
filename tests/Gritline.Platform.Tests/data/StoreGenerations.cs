namespace Gritline.Platform.Tests;

/// <summary>
/// Stores that tell by themselves whether they are whole: generation N holds "Generation" N and a payload
/// whose length and letters follow from N, so a mixture of two writes, or a cut one, cannot pass for either.
/// </summary>
internal static class StoreGenerations
{
    public static string Payload(int generation) =>
        new((char)('a' + generation % 26), 200_000 + generation % 997 * 131);

    public static void Fill(PreferenceStore store, int generation)
    {
        store.SetInt("Generation", generation);
        store.SetString("Payload", Payload(generation));
        store.SetFloat("Half", generation / 2f);
    }

    /// <summary>The generation the store holds; fails the test if it is not exactly one whole generation.</summary>
    public static int Check(PreferenceStore store)
    {
        Assert.Equal(3, store.Count);
        int generation = store.GetInt("Generation", -1);
        Assert.Equal(Payload(generation), store.GetString("Payload"));
        Assert.Equal(generation / 2f, store.GetFloat("Half", -1f));
        return generation;
    }

    /// <summary>
    /// The child's loop: carry on from what is stored and save newer generations until killed. It says
    /// "writing" before its first save and "saved" after it.
    /// </summary>
    public static int WriteForever(string path)
    {
        Log.EchoToStandardError = false;
        var store = PreferenceStore.Open(path);
        int generation = store.GetInt("Generation", 0);
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        bool toldSaved = false;
        while (true)
        {
            Fill(store, ++generation);
            if (!store.Save()) return 1;
            if (toldSaved) continue;
            // Once only: the parent waits for this line when it must kill a writer that has finished a save.
            Console.Out.WriteLine("saved");
            Console.Out.Flush();
            toldSaved = true;
        }
    }
}
