using System.Text.Json;
using System.Text.Json.Serialization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Zenfold;

public static partial class ZenfoldExtensions
{
    /// <summary>Holder of a dictionary as two parallel lists of JSON texts (keys and values).</summary>
    public sealed class JsonDictionary
    {
        [JsonInclude] public List<string> keyList = [];
        [JsonInclude] public List<string> valueList = [];
    }

    // Data classes of the game keep their state in public fields, so fields are serialised too. Only the type the
    // caller names is ever created: no type information is read from the stored text.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public static string SaveDictionaryJson<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    {
        var holder = new JsonDictionary();
        foreach (var pair in dictionary)
        {
            holder.keyList.Add(JsonSerializer.Serialize(pair.Key, JsonOptions));
            holder.valueList.Add(JsonSerializer.Serialize(pair.Value, JsonOptions));
        }
        return JsonSerializer.Serialize(holder, JsonOptions);
    }

    /// <summary>Parses dictionary text; damaged text gives what could be read (an error line names the fault).</summary>
    public static Dictionary<TKey, TValue> LoadDictionaryJson<TKey, TValue>(string? text) where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        JsonDictionary? holder;
        try
        {
            holder = JsonSerializer.Deserialize<JsonDictionary>(text ?? "", JsonOptions);
        }
        catch (Exception ex)
        {
            Log.Error("Corrupt dictionary text: " + ex.Message);
            return result;
        }
        if (holder?.keyList is null || holder.valueList is null) return result;
        var count = Math.Min(holder.keyList.Count, holder.valueList.Count);
        if (holder.keyList.Count != holder.valueList.Count)
            Log.Error($"Corrupt dictionary text: {holder.keyList.Count} keys but {holder.valueList.Count} values");
        for (var i = 0; i < count; i++)
        {
            try
            {
                var key = JsonSerializer.Deserialize<TKey>(holder.keyList[i], JsonOptions);
                if (key is null)
                {
                    Log.Error($"Corrupt dictionary text: key {i} is null");
                    continue;
                }
                result[key] = JsonSerializer.Deserialize<TValue>(holder.valueList[i], JsonOptions)!;
            }
            catch (Exception ex)
            {
                Log.Error($"Corrupt dictionary text at entry {i}: {ex.Message}");
            }
        }
        return result;
    }

    /// <summary>The string entry under <paramref name="key"/> read as the JSON text of a <typeparamref name="T"/>.</summary>
    public static T? GetJsonFromPrefs<T>(string key)
    {
        if (!PreferenceStore.HasKey(key)) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(PreferenceStore.GetString(key), JsonOptions);
        }
        catch (Exception ex)
        {
            Log.Error("Corrupt preference file for " + key + ": " + ex.Message);
            return default;
        }
    }

    /// <summary>Stores <paramref name="data"/> as the JSON text of its type under <paramref name="key"/>.</summary>
    public static bool SetJsonToPrefs<T>(string key, T data) =>
        TryWrite(key, () => PreferenceStore.SetString(key, JsonSerializer.Serialize(data, JsonOptions)));

    /// <summary>
    /// Writes <paramref name="data"/> to a file. The whole value is encoded before the file is touched and the file
    /// is replaced in one move, so a failed save leaves the previous file intact.
    /// </summary>
    public static bool SaveAsBinary<T>(T data, string filePath)
    {
        var temp = filePath + ".tmp";
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(data, JsonOptions);
            using (var file = SafeFile.CreateTemporary(temp))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, filePath, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Error saving data to " + filePath + ": " + ex.Message);
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception) { /* the save has already been reported as failed */ }
            return false;
        }
    }

    /// <summary>Reads back a value written by <see cref="SaveAsBinary{T}"/>; the type's default on any error.</summary>
    public static T? LoadFromBinary<T>(string filePath)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(SafeFile.ReadAllBytes(filePath, PreferenceFile.MaxBytes), JsonOptions);
        }
        catch (Exception ex)
        {
            Log.Error("Error loading data from " + filePath + ": " + ex.Message);
            return default;
        }
    }
}
