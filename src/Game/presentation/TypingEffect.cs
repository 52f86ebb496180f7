using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Presentation;

/// <summary>
/// Types the current level's objective on real time, then shows the engine button and closes the objective screen,
/// or, with <see cref="keepUntilEngineStart"/>, leaves it up for the engine button to close.
/// </summary>
public sealed class TypingEffect : Component
{
    public string text = "";
    public float delay = 0.04f;
    public Text? objective;
    public bool dontPlayTypingEffectAtSatrt;
    /// <summary>Leave the objective on screen after typing; whoever starts the engine closes it.</summary>
    public bool keepUntilEngineStart;

    private AudioSource? source;
    private Routine? startCo;

    protected override void OnEnable()
    {
        if (!dontPlayTypingEffectAtSatrt) StartTyping();
    }

    public void StartTyping()
    {
        source = GetComponent<AudioSource>();
        var gm = GameManager.instance;
        if (gm?.CurrentLevelRecord is { } level)
        {
            if (source is not null) source.clip = level.clipObjective;
            text = level.objectiveText;
        }
        if (objective is not null) objective.Value = "";
        // Two routines running together would both append to the same label.
        startCo?.Stop();
        startCo = StartRoutine(Typing());
        source?.Play();
    }

    private IEnumerator Typing()
    {
        var wait = new WaitForSecondsRealtime(delay);
        foreach (var ch in text)
        {
            // The wait precedes each character, so 50 characters at 0.04 take about two seconds.
            yield return wait;
            if (objective is not null) objective.Value += ch;
        }
        GameManager.instance?.Schedule(disableObjective, 2f);
    }

    private void disableObjective()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (!keepUntilEngineStart) gm.objectiveScreen?.SetActive(false);
        gm.engineButton?.SetActive(true);
    }
}
