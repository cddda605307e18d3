using System.Buffers;
using System.Diagnostics.CodeAnalysis;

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
    private readonly HashSet<string> droppedKeys = new(StringComparer.Ordinal);
    private bool saveFailing;
    private bool waitingForChange;

    private PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The backing file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// True when the file exists but could not be read: the store runs on defaults and never writes, so the
    /// player's file is still there, whole, for the next run.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True when the memory holds changes that are not on disk yet.</summary>
    public bool IsDirty { get; private set; }

    public int Count => entries.Count;

    /// <summary>Successful writes of the file, for tests.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Attempted writes of the file, for tests.</summary>
    internal int WriteAttempts { get; private set; }

    /// <summary>Told of each step of a write ("written", "renamed", "folder flushed"); tests crash here.</summary>
    internal Action<string>? WriteStep { get; set; }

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
        var report = new PreferenceReadReport();
        var load = PreferenceFile.Load(fullPath, store.entries, report);
        store.droppedKeys.UnionWith(report.DroppedKeys);
        store.IsReadOnly = load == PreferenceLoad.Unreadable;
        if (!store.IsReadOnly) SafeFile.RemoveStaleTemporaries(fullPath);
        return store;
    }

    /// <summary>
    /// True when the file held an entry for <paramref name="key"/> that was too damaged to keep: its value is
    /// lost, which a reader may want to tell apart from a key that was never stored.
    /// </summary>
    public bool WasDropped(string key) => droppedKeys.Contains(key);

    public bool HasKey(string key) => entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.StringValue : defaultValue;

    /// <summary>The value when the key holds an int; false when it is absent or holds another kind.</summary>
    public bool TryGetInt(string key, out int value)
    {
        bool found = entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int;
        value = found ? e!.IntValue : 0;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool found = entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float;
        value = found ? e!.FloatValue : 0f;
        return found;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        bool found = entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String;
        value = found ? e!.StringValue : null;
        return found;
    }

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

    /// <summary>
    /// Writes the store now (a memory store just forgets that it changed). False when the disk refused, or
    /// when the store is read-only.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        if (IsReadOnly) return false;

        WriteAttempts++;
        try
        {
            buffer.ResetWrittenCount();
            PreferenceJson.Write(buffer, entries, sortedKeys);
            PreferenceFile.WriteAtomically(FilePath, buffer.WrittenSpan, WriteStep);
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
        if (IsDirty && !waitingForChange && !IsReadOnly) Save();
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
