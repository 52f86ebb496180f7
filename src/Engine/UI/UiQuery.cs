using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Finds what the player sees on screen by its words: buttons by their caption, labels by their text.</summary>
public static class UiQuery
{
    /// <summary>The words a button shows: its first active label (empty when it has none).</summary>
    public static string CaptionOf(Button button) => button.GetComponentInChildren<Text>()?.Value ?? "";

    /// <summary>
    /// The shown button whose caption reads <paramref name="caption"/> (case and surrounding blanks ignored);
    /// one that can be pressed now wins over one that cannot. Null when none is shown.
    /// </summary>
    public static Button? FindButton(string caption)
    {
        Button? fallback = null;
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            if (!button.IsActiveAndEnabled || !Matches(CaptionOf(button), caption)) continue;
            if (button.IsInteractable()) return button;
            fallback ??= button;
        }
        return fallback;
    }

    /// <summary>Whether a shown label reads <paramref name="text"/> (case and surrounding blanks ignored).</summary>
    public static bool IsShowing(string text) =>
        SceneObject.FindObjectsOfType<Text>().Any(t => t.IsActiveAndEnabled && Matches(t.Value, text));

    /// <summary>Every shown label's text in scene order: two calls differ once anything on screen has changed.</summary>
    public static IEnumerable<string> ShownTexts() =>
        SceneObject.FindObjectsOfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Value);

    /// <summary>The captions of the buttons shown now, for messages that say what could have been meant.</summary>
    public static IReadOnlyList<string> ShownCaptions() =>
        [.. SceneObject.FindObjectsOfType<Button>().Where(b => b.IsActiveAndEnabled).Select(CaptionOf)
            .Where(c => c.Length > 0).Distinct()];

    private static bool Matches(string shown, string wanted) =>
        string.Equals(shown.Trim(), wanted.Trim(), StringComparison.OrdinalIgnoreCase);
}
