using System.Globalization;
using System.Text;

namespace Curbside.Game.Menus;

/// <summary>
/// How a stored player name is shown: the name itself is kept exactly as typed; only its on-screen form is tidied
/// so a strange name cannot break a label (line breaks, control characters, broken surrogates, endless length).
/// </summary>
public static class PlayerName
{
    /// <summary>Most characters (as a reader counts them: an emoji is one) a label shows before an ellipsis.</summary>
    public const int MaxShown = 16;

    /// <summary>The label for a stored name: its tidied form, or the default when nothing readable is left.</summary>
    public static string Label(string? stored)
    {
        var shown = Display(stored);
        return shown.Length == 0 ? MenuManager.DefaultName : shown;
    }

    public static string Display(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var clean = new StringBuilder(name.Length);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                clean.Append(c).Append(name[++i]);
                continue;
            }
            if (char.IsSurrogate(c)) clean.Append('\uFFFD');
            else if (char.IsControl(c) || c is '\u2028' or '\u2029') clean.Append(' ');
            else clean.Append(c);
        }
        var text = clean.ToString().Trim();
        var elements = StringInfo.ParseCombiningCharacters(text);
        if (elements.Length <= MaxShown) return text;
        return text[..elements[MaxShown - 1]].TrimEnd() + "…";
    }
}
