namespace Curbside.Engine.Persistence;

/// <summary>Kind of a stored preference value; kept so an int reads back as the same int, never a float.</summary>
public enum PreferenceKind { Int, Float, String }

/// <summary>One stored value with its kind.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);
}

/// <summary>
/// The player's key-value store of 32-bit ints, 32-bit floats and strings under case-sensitive keys.
/// Reading a key stored with another kind gives the default. Main thread only.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    /// <summary>Raised after every change (the file backend schedules a save from it).</summary>
    public event Action? Changed;

    /// <summary>Raised by <see cref="Save"/>: the file backend writes at once.</summary>
    public event Action? SaveRequested;

    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Changed?.Invoke();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed?.Invoke();
    }

    /// <summary>Writes all pending changes to durable storage now.</summary>
    public void Save() => SaveRequested?.Invoke();

    /// <summary>Replaces the contents without raising <see cref="Changed"/> (loading from disk).</summary>
    public void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Changed?.Invoke();
    }
}

/// <summary>Static face of the current player store, for component code.</summary>
public static class PreferenceStore
{
    /// <summary>The store in use; hosts replace it with a file-backed one, tests with a fresh one.</summary>
    public static Preferences Current { get; set; } = new();

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static void Save() => Current.Save();
}
