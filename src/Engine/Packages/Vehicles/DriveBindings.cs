namespace Curbside.Engine.Packages.Vehicles;

using System.Text;
using Curbside.Engine.Core;

/// <summary>What a driving key does.</summary>
public enum DriveAction { Throttle, Brake, SteerLeft, SteerRight, Handbrake, Horn, Gear, Camera, Reset, Count }

/// <summary>
/// Which keys do what while driving. Each action has a main key and an optional second one. The text form
/// ("Throttle=W,UpArrow;Brake=S,DownArrow;…") is what the game stores; reading it keeps every entry it
/// understands and reports the rest, so one bad entry never costs the player the others.
/// </summary>
public sealed class DriveBindings
{
    private readonly KeyCode[][] _keys = new KeyCode[(int)DriveAction.Count][];

    public DriveBindings()
    {
        for (var i = 0; i < _keys.Length; i++) _keys[i] = [.. DefaultKeys((DriveAction)i)];
    }

    /// <summary>The keys a new player finds.</summary>
    public static KeyCode[] DefaultKeys(DriveAction action) => action switch
    {
        DriveAction.Throttle => [KeyCode.W, KeyCode.UpArrow],
        DriveAction.Brake => [KeyCode.S, KeyCode.DownArrow],
        DriveAction.SteerLeft => [KeyCode.A, KeyCode.LeftArrow],
        DriveAction.SteerRight => [KeyCode.D, KeyCode.RightArrow],
        DriveAction.Handbrake => [KeyCode.Space],
        DriveAction.Horn => [KeyCode.H],
        DriveAction.Gear => [KeyCode.R],
        DriveAction.Camera => [KeyCode.C],
        DriveAction.Reset => [KeyCode.Backspace],
        _ => [],
    };

    public IReadOnlyList<KeyCode> KeysFor(DriveAction action) => (uint)action < (uint)_keys.Length ? _keys[(int)action] : [];

    // Read every frame by the driving code: straight over the arrays, so nothing is allocated.
    public bool Held(DriveAction action)
    {
        if ((uint)action >= (uint)_keys.Length) return false;
        foreach (var k in _keys[(int)action])
            if (Input.GetKey(k)) return true;
        return false;
    }

    public bool Pressed(DriveAction action)
    {
        if ((uint)action >= (uint)_keys.Length) return false;
        foreach (var k in _keys[(int)action])
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the main key of <paramref name="action"/>. A key does one thing: it is taken off
    /// any other action first, and an action left with no key gets its default back where that is free.
    /// </summary>
    public void SetMainKey(DriveAction action, KeyCode key)
    {
        if ((uint)action >= (uint)_keys.Length || key is KeyCode.None or KeyCode.Escape or >= KeyCode.Count) return;
        for (var i = 0; i < _keys.Length; i++) _keys[i] = _keys[i].Where(k => k != key).ToArray();
        var old = _keys[(int)action];
        _keys[(int)action] = old.Length > 0 ? [key, .. old.Skip(1)] : [key];
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i].Length == 0) _keys[i] = DefaultKeys((DriveAction)i).Where(k => !IsUsed(k)).Take(1).ToArray();
    }

    /// <summary>Whether any action has <paramref name="key"/>.</summary>
    public bool IsUsed(KeyCode key) => _keys.Any(list => list.Contains(key));

    public void ResetToDefaults()
    {
        for (var i = 0; i < _keys.Length; i++) _keys[i] = [.. DefaultKeys((DriveAction)i)];
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < _keys.Length; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append((DriveAction)i).Append('=').Append(string.Join(",", _keys[i]));
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form over the defaults; returns what it could not use, one line per entry.</summary>
    public static DriveBindings Parse(string? text, out List<string> problems)
    {
        var result = new DriveBindings();
        problems = [];
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = entry.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<DriveAction>(entry[..eq], out var action) || action is DriveAction.Count || !Enum.IsDefined(action))
            {
                problems.Add($"unknown action in '{entry}'");
                continue;
            }
            var keys = new List<KeyCode>();
            foreach (var name in entry[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (Enum.TryParse<KeyCode>(name, out var key) && Enum.IsDefined(key) && key is not (KeyCode.None or KeyCode.Count or KeyCode.Escape) && !char.IsDigit(name[0]))
                    keys.Add(key);
                else problems.Add($"unknown key '{name}' for {action}");
            }
            if (keys.Count == 0) continue;
            result._keys[(int)action] = keys.Distinct().ToArray();
        }
        // A key may do only one thing: where two actions claim it, the action stored first keeps it.
        var seen = new HashSet<KeyCode>();
        for (var i = 0; i < result._keys.Length; i++)
        {
            var mine = result._keys[i].Where(seen.Add).ToArray();
            if (mine.Length < result._keys[i].Length) problems.Add($"{(DriveAction)i} shared a key with another action; the first keeps it");
            result._keys[i] = mine.Length > 0 ? mine : DefaultKeys((DriveAction)i).Where(seen.Add).Take(1).ToArray();
        }
        return result;
    }
}
