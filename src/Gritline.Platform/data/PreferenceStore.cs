using System.Buffers;

namespace Gritline.Platform.Data;

/// <summary>
/// A flat map from exact, case-sensitive keys to int, float or string values, kept in memory and optionally
/// backed by a file. Reading a key as another kind than it holds gives the reader's default. A file store
/// writes only when something changed; a failing disk is logged once per streak of failures and the game
/// goes on with the values in memory, trying again on the next change or explicit save.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new();
    private readonly List<string> sortedKeys = new();
    private bool saveFailing;
    private bool waitingForChange;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The backing file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when the memory holds changes that are not on disk yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => entries.Count;

    /// <summary>Successful writes of the file, for tests.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Attempted writes of the file, for tests.</summary>
    internal int WriteAttempts { get; private set; }

    /// <summary>Runs after the temporary file is complete and before it replaces the store; tests crash here.</summary>
    internal Action? AfterTemporaryWritten { get; set; }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store at <paramref name="filePath"/>; never throws: an unusable file is set aside and logged.</summary>
    public static PreferenceStore Open(string filePath)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            Log.Error($"Preferences path \"{filePath}\" is not usable ({e.Message}); preferences will stay in memory.");
            return InMemory();
        }

        var store = new PreferenceStore(fullPath);
        PreferenceFile.Load(fullPath, store.entries);
        return store;
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.StringValue : defaultValue;

    public void SetInt(string key, int value)
    {
        if (entries.TryGetValue(key, out var e)) { if (e.SetInt(value)) Changed(); }
        else Add(key, PreferenceEntry.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        if (entries.TryGetValue(key, out var e)) { if (e.SetFloat(value)) Changed(); }
        else Add(key, PreferenceEntry.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (entries.TryGetValue(key, out var e)) { if (e.SetString(value)) Changed(); }
        else Add(key, PreferenceEntry.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changed();
    }

    /// <summary>Writes the store now (a memory store just forgets that it changed). False when the disk refused.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        WriteAttempts++;
        try
        {
            buffer.ResetWrittenCount();
            PreferenceJson.Write(buffer, entries, sortedKeys);
            PreferenceFile.WriteAtomically(FilePath, buffer.WrittenSpan, AfterTemporaryWritten);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // Retrying every frame would hammer a full or read-only disk; the next change or save tries again.
            waitingForChange = true;
            if (!saveFailing) Log.Error($"Could not save preferences to {FilePath}: {e.Message}; keeping them in memory and trying again on the next change.");
            saveFailing = true;
            return false;
        }

        if (saveFailing) Log.Info($"Preferences saved to {FilePath} again.");
        saveFailing = false;
        waitingForChange = false;
        IsDirty = false;
        WriteCount++;
        return true;
    }

    /// <summary>Called at the end of every frame: writes only when something changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (IsDirty && !waitingForChange) Save();
    }

    private void Add(string key, PreferenceEntry entry)
    {
        entries.Add(key, entry);
        Changed();
    }

    private void Changed()
    {
        IsDirty = true;
        waitingForChange = false;
    }
}
