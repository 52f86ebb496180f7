using System.Collections;
using System.Text;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Presentation;

/// <summary>Types a line into a label on game time, one character at a time, then clears it two seconds later.</summary>
public sealed class TypewriterEffectWithSound : Component
{
    public Text? objectiveTxt;
    public string dialogue = "";
    public Routine? typingRoutine;
    public AudioSource? source;
    public float typingSpeed = 0.02f;

    public void TypingStart() => StartTyping(dialogue);

    public void StartTyping(string text)
    {
        typingRoutine?.Stop();
        typingRoutine = StartRoutine(Typing(text ?? ""));
    }

    public void PlaySound(AudioClip clip)
    {
        if (source is null) return;
        source.clip = clip;
        source.Play();
    }

    public void setSpeed(float speed) => typingSpeed = speed;

    private IEnumerator Typing(string text)
    {
        var background = GetComponent<Image>();
        if (objectiveTxt is not null) objectiveTxt.Value = "";
        if (background is not null) background.Enabled = true;
        var typed = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            // Whole characters, so an emoji or accent is never shown half-typed.
            typed.Append(rune.ToString());
            if (objectiveTxt is not null) objectiveTxt.Value = typed.ToString();
            yield return new WaitForSeconds(typingSpeed);
        }
        yield return new WaitForSeconds(2f);
        if (objectiveTxt is not null) objectiveTxt.Value = "";
        if (background is not null) background.Enabled = false;
    }
}
