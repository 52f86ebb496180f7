using System.Globalization;
using Curbside.Engine.Core;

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
/// A key stored with another kind reads as that kind when nothing is lost ("5000" or 5000.0 as the int 5000, 3 as
/// the float 3); otherwise it reads as the default, with one warning, and when it is then set the old value is
/// handed to <see cref="KeepAside"/> before it is replaced, so a hand edit is never silently lost. Main thread only.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _misread = new(StringComparer.Ordinal);

    /// <summary>Keeps a value that is about to be replaced by one of another kind; returns where it went, or null.</summary>
    public Func<string, PreferenceValue, string?>? KeepAside { get; set; }

    /// <summary>Raised after every change (the file backend schedules a save from it).</summary>
    public event Action? Changed;

    /// <summary>Raised by <see cref="Save"/>: the file backend writes at once.</summary>
    public event Action? SaveRequested;

    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (TryInt(v, out var i)) return i;
        Misread(key, v, PreferenceKind.Int, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (TryFloat(v, out var f)) return f;
        Misread(key, v, PreferenceKind.Float, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.String) return v.String ?? defaultValue;
        Misread(key, v, PreferenceKind.String, $"\"{defaultValue}\"");
        return defaultValue;
    }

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
        _misread.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return;
            if (old.Kind != value.Kind && !Converts(old, value.Kind))
            {
                var kept = KeepAside?.Invoke(key, old);
                Log.Error($"Preference \"{key}\" held {Describe(old)}, which is not {KindName(value.Kind)}; it is now {Describe(value)}"
                          + (kept is not null ? $" and the old value is kept in '{kept}'." : " and the old value could not be kept aside."));
            }
        }
        _misread.Remove(key);
        _values[key] = value;
        Changed?.Invoke();
    }

    private void Misread(string key, PreferenceValue v, PreferenceKind wanted, string shown)
    {
        if (_misread.Add(key))
            Log.Warning($"Preference \"{key}\" holds {Describe(v)}, which is not {KindName(wanted)}; it reads as {shown} and is kept aside, not lost, when it is next set.");
    }

    private static bool Converts(PreferenceValue v, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => TryInt(v, out _),
        PreferenceKind.Float => TryFloat(v, out _),
        _ => v.Kind == PreferenceKind.String,
    };

    // Only conversions that lose nothing: a hand edit may write 5000.0 or "5000" for a whole number.
    private static bool TryInt(PreferenceValue v, out int value)
    {
        value = 0;
        double d;
        switch (v.Kind)
        {
            case PreferenceKind.Int: value = v.Int; return true;
            case PreferenceKind.Float: d = v.Float; break;
            default:
                if (!double.TryParse(v.String, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return false;
                break;
        }
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    private static bool TryFloat(PreferenceValue v, out float value)
    {
        switch (v.Kind)
        {
            case PreferenceKind.Float: value = v.Float; return true;
            case PreferenceKind.Int:
                value = v.Int;
                return Math.Abs((double)value) <= int.MaxValue && (int)(double)value == v.Int;
            default:
                return float.TryParse(v.String, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }
    }

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number",
        PreferenceKind.Float => "a number",
        _ => "text",
    };

    private static string Describe(PreferenceValue v) => v.Kind switch
    {
        PreferenceKind.Int => "the whole number " + v.Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => "the number " + v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => "\"" + Cut(v.String ?? "") + "\" (text)",
    };

    private static string Cut(string s) => s.Length <= 80 ? s : s[..79] + "…";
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
