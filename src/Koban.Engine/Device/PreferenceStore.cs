using System.Text.Json;

namespace Koban.Engine;

/// <summary>
/// Integers, floats and strings kept by key in the data folder. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically, so a crash mid-save leaves the previous values.
/// The file is read on first use; an unreadable or corrupt file is logged and the store starts empty.
/// A key holds one value of one kind: setting it again, of any kind, replaces the value.
/// </summary>
public sealed class PreferenceStore
{
    internal const string FileName = "preferences.json";

    private readonly DeviceServices _device;
    private Dictionary<string, PreferenceValue>? _entries;
    private bool _dirty;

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
    /// error in the log, when the file could not be written; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (_entries is null || !_dirty) return true;
        var path = FilePath;
        try
        {
            _device.EnsureDataDirectory();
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
        try
        {
            var content = AtomicFile.ReadIfExists(path);
            if (content is not null) return PreferenceFile.Parse(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            _device.World.Log.Warning($"Preferences file '{path}' is unreadable ({e.Message}); starting with empty preferences.");
        }
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }
}
