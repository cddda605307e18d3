/*
 * Saves and restores the window, audio and binding settings as JSON, while the live values stay in
 * GameWindow, AudioSystem and PlayerBindings. Load first resets those to the defaults, then parses
 * the file and hands its sections to separate readers, which check value by value and overwrite
 * the defaults with what is usable. Save goes the other way, serializing the live state and
 * writing it out. Both use FilePath unless given a path; with neither, Load only resets and Save
 * returns false.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The settings a desktop player expects beyond the game's own: window size, full screen, vertical sync, frame
/// cap, music and effects volumes (the game's "Sound" stays the master volume), and the key and pad bindings.
/// They live in their own file in the data folder, "settings.json", apart from the preference store (whose
/// keys are the game's and whose reset erases everything). The file is written whole through
/// <see cref="SafeFile"/>; a missing file gives the defaults, a damaged one is kept aside, and every value
/// that cannot be used falls back to its default alone, each with a log line.
/// </summary>
public static class DesktopSettings
{
    public const string FileName = "settings.json";
    /// <summary>
    /// 256 KiB, or 262,144 bytes; SafeFile gets this as its limit, and a file it reports as too
    /// large is moved aside unparsed.
    /// </summary>
    const int MaxBytes = 256 * 1024;

    /// <summary>Where the settings live; null (tests, simulate) keeps them in memory only.</summary>
    public static string? FilePath { get; set; }

    /// <summary>
    /// Set once and never cleared, so a second call cannot subscribe again and write the file twice
    /// for one change.
    /// </summary>
    static bool keepingWindowChanges;

    /// <summary>
    /// From now on a change the window makes by itself (full screen by F11, anywhere in the game) is written at
    /// once, so quitting straight after keeps it; the settings screen writes the rest when it is left.
    /// </summary>
    public static void KeepWindowChanges()
    {
        if (keepingWindowChanges) return;
        keepingWindowChanges = true;
        // Passes no path, so FilePath is looked up at the time of the change, not of the
        // subscription.
        GameWindow.ChangedByWindow += () => Save();
    }

    public static float MusicVolume
    {
        // No copy is kept here: the value belongs to whichever AudioSystem is current at the call.
        get => AudioSystem.Current.GroupVolume(AudioGroup.Music);
        set => AudioSystem.Current.SetGroupVolume(AudioGroup.Music, value);
    }

    public static float EffectsVolume
    {
        get => AudioSystem.Current.GroupVolume(AudioGroup.Effects);
        set => AudioSystem.Current.SetGroupVolume(AudioGroup.Effects, value);
    }

    /// <summary>Everything back to the game's defaults (the file is written by the next <see cref="Save"/>).</summary>
    public static void ResetToDefaults()
    {
        // These calls act on the live game at once. The master volume is not touched, as it is not
        // stored in this file.
        GameWindow.SetWindowSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        GameWindow.SetFullscreen(false);
        GameWindow.SetVSync(true);
        GameWindow.SetFrameCap(60);
        MusicVolume = 1f;
        EffectsVolume = 1f;
        PlayerBindings.ResetDefaults();
    }

    /// <summary>Reads the file and applies it; anything missing or unusable keeps its default.</summary>
    public static void Load(string? path = null)
    {
        path ??= FilePath;
        // Must come before the early returns, so that they leave the defaults in force. The
        // readers also use the live values as fallbacks; without the reset, a missing entry would
        // keep whatever was set before the load.
        ResetToDefaults();
        if (path == null) return;
        var text = Read(path);
        if (text == null) return;
        JsonDocument doc;
        // Comments and trailing commas are accepted in a hand-edited file, but Serialize writes
        // neither, so the next save drops them.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // Renaming the file keeps its content from being replaced by the next Save.
            SetAside(path, e.Message);
            return;
        }
        // The elements handed to the readers belong to the document, so the readers must finish
        // before it is disposed.
        using (doc)
        {
            // A bare number or an array is valid JSON too, and looking up a property on it would
            // throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, "it does not hold an object");
                return;
            }
            var root = doc.RootElement;
            ReadWindow(root, path);
            ReadAudio(root, path);
            ReadKeys(root, path);
            ReadPads(root, path);
        }
    }

    /// <summary>Writes the current settings; a failure is logged and the game goes on with them in memory.</summary>
    public static bool Save(string? path = null)
    {
        path ??= FilePath;
        // Having no path is a normal state, so this returns false without a log line.
        if (path == null) return false;
        try
        {
            SafeFile.WriteAllBytes(path, Serialize());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings could not be saved to {path} ({e.Message}); they hold until the game ends.");
            return false;
        }
    }

    /// <summary>
    /// The names written here must match those the readers look up. Actions, keys and buttons are
    /// stored by enum name, so reordering an enum does not alter a saved file, but renaming a
    /// member makes its old entries unusable.
    /// </summary>
    public static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The inner using ends before ToArray, because disposing the writer flushes its last
        // output into the buffer.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("window");
            w.WriteNumber("width", GameWindow.WindowWidth);
            w.WriteNumber("height", GameWindow.WindowHeight);
            w.WriteBoolean("fullscreen", GameWindow.Fullscreen);
            w.WriteBoolean("vsync", GameWindow.VSync);
            w.WriteNumber("frameCap", GameWindow.FrameCap);
            w.WriteEndObject();
            w.WriteStartObject("audio");
            // Three decimals keep float noise out of the file: 0.70000005 is written as 0.7.
            w.WriteNumber("music", MathF.Round(MusicVolume, 3));
            w.WriteNumber("effects", MathF.Round(EffectsVolume, 3));
            w.WriteEndObject();
            w.WriteStartObject("keys");
            foreach (var action in Enum.GetValues<PlayerAction>())
            {
                w.WriteStartArray(action.ToString());
                // Both slots are written, an empty one as "None", because the position in the list
                // is the slot number when read back. "None" is a valid key there, so a slot the
                // player cleared stays cleared.
                for (int s = 0; s < PlayerBindings.KeySlots; s++) w.WriteStringValue(PlayerBindings.KeyOf(action, s).ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("pad");
            foreach (var action in Enum.GetValues<PlayerAction>())
            {
                // ReadPads would report these actions as having no pad button.
                if (PlayerBindings.IsAxis(action)) continue;
                // An unbound button needs an explicit null; leaving the entry out would bring its
                // default back on the next load.
                if (PlayerBindings.PadOf(action) is { } b) w.WriteString(action.ToString(), b.ToString());
                else w.WriteNull(action.ToString());
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // ---- reading ---------------------------------------------------------------------------------------

    static string? Read(string path)
    {
        // Only the Read outcome gives text; the others return null, which makes Load stop at the
        // defaults.
        switch (SafeFile.TryReadAll(path, MaxBytes, out var bytes, out var problem))
        {
            case SafeFile.ReadOutcome.Read:
                return Encoding.UTF8.GetString(bytes);
            case SafeFile.ReadOutcome.Missing:
                Log.Info($"Settings: no {FileName} yet; using the defaults.");
                return null;
            case SafeFile.ReadOutcome.TooLarge:
                SetAside(path, "it is far larger than settings ever are");
                return null;
            case SafeFile.ReadOutcome.Folder:
                Log.Warning($"Settings: {path} is a folder, not a file; using the defaults.");
                return null;
            default:
                // Not a regular file, or not readable now: not damaged, so it stays where it is.
                Log.Warning($"Settings: {path} could not be read ({problem}); using the defaults.");
                return null;
        }
    }

    static void SetAside(string path, string reason)
    {
        // UTC in the invariant culture gives the same form on any machine, without the colons that
        // Windows forbids in file names.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var bad = $"{path}.bad-{stamp}";
        // The stamp counts whole seconds, so a second damaged file within the same second gets
        // "-2", the next "-3".
        for (int n = 2; File.Exists(bad); n++) bad = $"{path}.bad-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(path, bad);
            Log.Error($"Settings file {path} is damaged ({reason}); kept it as {bad} and started with the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file is still at its path here, so a later successful Save replaces it.
            Log.Error($"Settings file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); using the defaults.");
        }
    }

    static void ReadWindow(JsonElement root, string path)
    {
        if (!Section(root, "window", path, out var window)) return;
        // Width and height are checked apart: an unusable width falls back alone while a good
        // height still applies.
        int width = Int(window, "width", GameWindow.WindowWidth, GameWindow.MinWidth, GameWindow.MaxSide, path);
        int height = Int(window, "height", GameWindow.WindowHeight, GameWindow.MinHeight, GameWindow.MaxSide, path);
        GameWindow.SetWindowSize(width, height);
        GameWindow.SetFullscreen(Bool(window, "fullscreen", GameWindow.Fullscreen, path));
        GameWindow.SetVSync(Bool(window, "vsync", GameWindow.VSync, path));
        GameWindow.SetFrameCap(Int(window, "frameCap", GameWindow.FrameCap, 0, 1000, path));
    }

    static void ReadAudio(JsonElement root, string path)
    {
        if (!Section(root, "audio", path, out var audio)) return;
        MusicVolume = Volume(audio, "music", path);
        EffectsVolume = Volume(audio, "effects", path);
    }

    static void ReadKeys(JsonElement root, string path)
    {
        if (!Section(root, "keys", path, out var keys)) return;
        foreach (var entry in keys.EnumerateObject())
        {
            // TryParse also accepts numbers, so "99" parses to an action that does not exist;
            // IsDefined stops it before it is used as an index into the bindings.
            if (!Enum.TryParse<PlayerAction>(entry.Name, out var action) || !Enum.IsDefined(action))
            {
                Bad(path, $"keys.{entry.Name}", "is not one of the game's actions; ignored");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Array)
            {
                Bad(path, $"keys.{entry.Name}", "is not a list of keys; keeping the defaults");
                continue;
            }
            int slot = 0;
            foreach (var k in entry.Value.EnumerateArray())
            {
                // Extra entries are dropped without a log line; a list that is too short leaves
                // the remaining slots at their defaults.
                if (slot >= PlayerBindings.KeySlots) break;
                // SetKey would ignore a reserved key silently; testing it here as well gets the
                // refusal logged.
                if (k.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(k.GetString(), out var key) &&
                    Enum.IsDefined(key) && !PlayerBindings.IsReserved(key))
                    PlayerBindings.SetKey(action, slot, key);
                else
                    Bad(path, $"keys.{entry.Name}[{slot}]", $"'{k}' is not a key the game can bind; keeping {PlayerBindings.KeyOf(action, slot)}");
                // Advances after an unusable entry too, so in ["Foo", "R"] the R still lands in
                // the second slot.
                slot++;
            }
        }
    }

    static void ReadPads(JsonElement root, string path)
    {
        if (!Section(root, "pad", path, out var pads)) return;
        foreach (var entry in pads.EnumerateObject())
        {
            if (!Enum.TryParse<PlayerAction>(entry.Name, out var action) || !Enum.IsDefined(action) || PlayerBindings.IsAxis(action))
            {
                Bad(path, $"pad.{entry.Name}", "is not an action with a pad button; ignored");
                continue;
            }
            // Null is a valid choice that unbinds the button, unlike a missing entry, which keeps
            // the default.
            if (entry.Value.ValueKind == JsonValueKind.Null) PlayerBindings.SetPad(action, null);
            else if (entry.Value.ValueKind == JsonValueKind.String && Enum.TryParse<GamepadButton>(entry.Value.GetString(), out var b) && Enum.IsDefined(b))
                PlayerBindings.SetPad(action, b);
            else
                Bad(path, $"pad.{entry.Name}", $"'{entry.Value}' is not a pad button; keeping {PlayerBindings.PadOf(action)?.ToString() ?? "none"}");
        }
    }

    static bool Section(JsonElement root, string name, string path, out JsonElement section)
    {
        // A missing section is normal and goes unreported; only one of the wrong kind is logged.
        if (!root.TryGetProperty(name, out section)) return false;
        if (section.ValueKind == JsonValueKind.Object) return true;
        Bad(path, name, "is not a group of settings; using its defaults");
        return false;
    }

    static int Int(JsonElement o, string name, int fallback, int min, int max, string path)
    {
        if (!o.TryGetProperty(name, out var v)) return fallback;
        // The kind is tested first because TryGetInt32 throws on anything but a number. Both
        // limits are allowed, and a fraction such as 60.5 is refused rather than rounded.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max) return i;
        Bad(path, name, $"'{v}' is not a whole number from {min} to {max}; using {fallback}");
        return fallback;
    }

    static bool Bool(JsonElement o, string name, bool fallback, string path)
    {
        if (!o.TryGetProperty(name, out var v)) return fallback;
        // The text "true" in quotes is a string and is refused.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Bad(path, name, $"'{v}' is not true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    static float Volume(JsonElement o, string name, string path)
    {
        if (!o.TryGetProperty(name, out var v)) return 1f;
        // Out-of-range values are not clamped: 1.5 and -0.2 both give 1, the same value
        // ResetToDefaults sets.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= 0 && d <= 1) return (float)d;
        Bad(path, name, $"'{v}' is not a volume from 0 to 1; using 1");
        return 1f;
    }

    static void Bad(string path, string what, string problem) => Log.Warning($"Settings file {path}: {what} {problem}.");
}
