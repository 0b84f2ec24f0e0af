namespace Koban.Engine;

/// <summary>
/// Integers, floats and strings kept by key in the data folder. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically, so a crash mid-save leaves the previous values.
/// The file is read on first use. Every readable entry is kept; each unreadable part is logged as a warning, and the
/// file is copied to a dated backup beside it (<c>preferences.json.YYYYMMDD-HHMMSS.bak</c>) before a save first
/// replaces it. A file written by a newer version is read as far as it is understood and never overwritten: the store
/// works in memory for the rest of the run.
/// A key holds one value of one kind: setting it again, of any kind, replaces the value.
/// </summary>
public sealed class PreferenceStore
{
    internal const string FileName = "preferences.json";

    private readonly DeviceServices _device;
    private Dictionary<string, PreferenceValue>? _entries;
    private bool _dirty;

    // The file as read, while it had unreadable parts and no backup of it has been made.
    private byte[]? _unbackedOriginal;

    // Why the file must not be replaced (a newer version wrote it, or it could not be read), or null.
    private string? _keepFile;
    private bool _keepReported;

    internal PreferenceStore(DeviceServices device) => _device = device;

    /// <summary>The preference file's path.</summary>
    public string FilePath => Path.Combine(_device.DataDirectory, FileName);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key holds none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key holds none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key holds none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (Entries.Count == 0) return;
        Entries.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the values to the disk when they changed since the last load or save. Returns false, with an
    /// error in the log, when the file could not be written, and with a warning (once) when a newer version of the
    /// game wrote it (or it could not be read); the values stay in memory either way.
    /// </summary>
    public bool Save()
    {
        if (_entries is null || !_dirty) return true;
        var path = FilePath;
        if (_keepFile is { } reason)
        {
            if (!_keepReported)
                _device.World.Log.Warning($"Preferences are not saved: {reason}, so it is kept as it is; this run's changes last until the game closes.");
            _keepReported = true;
            return false;
        }
        try
        {
            _device.EnsureDataDirectory();
            if (_unbackedOriginal is { } original)
            {
                var backup = BackupPath(path);
                _device.Files.Write(backup, original, ownerOnly: false);
                _unbackedOriginal = null;
                _device.World.Log.Info($"Preferences file '{path}' had unreadable parts; its original is kept as '{backup}'.");
            }
            _device.Files.Write(path, PreferenceFile.Serialize(_entries), ownerOnly: false);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _device.World.Log.Error($"Preferences could not be saved to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>A free name beside <paramref name="path"/> carrying today's date and time (UTC).</summary>
    private static string BackupPath(string path)
    {
        var stem = $"{path}.{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var candidate = stem + ".bak";
        for (var n = 2; File.Exists(candidate); n++) candidate = $"{stem}-{n}.bak";
        return candidate;
    }

    private Dictionary<string, PreferenceValue> Entries => _entries ??= Load();

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entries = Entries;
        if (entries.TryGetValue(key, out var old) && old.Equals(value)) return;
        entries[key] = value;
        _dirty = true;
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        var path = FilePath;
        var log = _device.World.Log;
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadIfExists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is known of what the file holds, so nothing may replace it.
            _keepFile = $"'{path}' could not be read";
            log.Warning($"Preferences file '{path}' cannot be read ({e.Message}); starting with empty preferences, which are not saved over it.");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
        if (bytes is null) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var content = PreferenceFile.Parse(bytes);
        var count = content.Entries.Count;
        var kept = count == 0 ? "no entry could be read" : count == 1 ? "1 readable entry is kept" : $"{count} readable entries are kept";
        if (content.NewerVersion is { } newer)
        {
            _keepFile = $"'{path}' was written by a newer version of the game (format {newer})";
            log.Warning($"Preferences file '{path}' was written by a newer version of the game (format {newer}); {kept} and the file is never overwritten.");
        }
        else if (content.Problems.Count > 0)
        {
            _unbackedOriginal = bytes;
        }
        var after = _keepFile is null ? "the file is backed up beside it before it is next saved" : "the file is left as it is";
        foreach (var problem in content.Problems) log.Warning($"Preferences file '{path}': {problem}; {kept}, {after}.");
        return content.Entries;
    }
}
