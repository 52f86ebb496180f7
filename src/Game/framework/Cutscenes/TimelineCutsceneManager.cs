/*
 * Steps through an array of cutscenes using two stored positions: the index of the current
 * cutscene and, inside each array element, the index of its current part. PlayCutScene shows and
 * starts the current one, PlayNextCutscenePart moves on within it, and StopCutScene hides it and
 * advances the index without starting anything, so another PlayCutScene call is needed for the
 * next. Each step tells the static actions first, then the scene-wired notifications.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Timeline;

namespace Zenfold;

/// <summary>
/// Plays a level's cutscenes one after another, each as one or more timeline parts in turn, and announces start,
/// part change, completion and fade requests. Walks forward only: every stop moves on to the next cutscene.
/// </summary>
public class TimelineCutsceneManager : Component
{
    /// <summary>One cutscene: its object, its director and its parts in play order.</summary>
    public struct CutSceneSetup
    {
        public SceneObject? cutsceneObj;
        public PlayableDirector? director;
        public TimelineAsset[]? cutsceneParts;
        /// <summary>
        /// Zero-based and kept between calls: playback starts at this part, and stopping puts it
        /// back to 0.
        /// </summary>
        public int cutScenePart;
    }

    public bool playLevelStartCS;
    public SceneObject? cutsceneContainer;
    public CutSceneSetup[] levelCutScenes = [];
    private int cutSceneCount;
    public NotificationList OnCutSceneStartEvent = new();
    public NotificationList OnCutSceneNextPartStartEvent = new();
    public NotificationList OnCutSceneCompleteEvent = new();

    /// <summary>
    /// Static subscribers outlive any single manager, so the registered reset drops them all.
    /// </summary>
    static TimelineCutsceneManager() => StaticState.Register(nameof(TimelineCutsceneManager), static () =>
    {
        OnCutSceneStartAction = null;
        OnCutScenePartAction = null;
        OnCutSceneCompleteAction = null;
        OnFadeInOutScreenAction = null;
    });

    public static Action? OnCutSceneStartAction;
    public static Action<int>? OnCutScenePartAction;
    public static Action? OnCutSceneCompleteAction;
    public static Action<float>? OnFadeInOutScreenAction;

    public bool PlayLevelStartCS => playLevelStartCS;

    public int CutSceneCount
    {
        get => cutSceneCount;
        set => cutSceneCount = value;
    }

    /// <summary>
    /// Guards every use of the index, which the public setter does not check. With 3 cutscenes, the
    /// third stop leaves it at 3 and later calls find no current one.
    /// </summary>
    private bool HasCurrent => levelCutScenes is not null && cutSceneCount >= 0 && cutSceneCount < levelCutScenes.Length;

    protected override void Start()
    {
        if (playLevelStartCS) PlayCutScene();
    }

    public void PlayCutScene()
    {
        if (levelCutScenes is null) return;
        // Runs before the index check, so a call past the last cutscene still hides them all.
        foreach (var setup in levelCutScenes)
            if (setup.cutsceneObj.IsAlive()) setup.cutsceneObj.SetActive(false);

        if (!HasCurrent) return;
        ref var current = ref levelCutScenes[cutSceneCount];
        var director = current.director;
        if (!director.IsAlive()) return;

        if (cutsceneContainer.IsAlive()) cutsceneContainer.SetActive(true);
        if (PartAt(current, current.cutScenePart) is { } part) director.playableAsset = part;
        else Log.Warning($"Cutscene {cutSceneCount} has no part {current.cutScenePart}; playing its director's own timeline.");
        if (current.cutsceneObj.IsAlive()) current.cutsceneObj.SetActive(true);
        OnCutSceneStartAction?.Invoke();
        OnCutSceneStartEvent.Invoke();
        // The graph is rebuilt after the part was assigned above, so it is made from that part;
        // time 0 then starts it from the beginning.
        director!.RebuildGraph();
        director.time = 0;
        director.Play();
    }

    public void PlayNextCutscenePart()
    {
        if (!HasCurrent) return;
        // Taken by reference because the setup is a struct: incrementing a copy would leave the
        // array unchanged.
        ref var current = ref levelCutScenes[cutSceneCount];
        var parts = current.cutsceneParts;
        // With 3 parts, part 1 moves to 2; at part 2 the call does nothing and the cutscene is not
        // stopped.
        if (parts is null || current.cutScenePart + 1 >= parts.Length) return;

        current.cutScenePart++;
        OnCutScenePartAction?.Invoke(current.cutScenePart);
        OnCutSceneNextPartStartEvent.Invoke();
        var director = current.director;
        if (!director.IsAlive()) return;
        director.playableAsset = parts[current.cutScenePart];
        director.Play();
    }

    public void StopCutScene()
    {
        if (!HasCurrent) return;
        ref var current = ref levelCutScenes[cutSceneCount];
        if (current.cutsceneObj.IsAlive()) current.cutsceneObj.SetActive(false);
        OnCutSceneCompleteAction?.Invoke();
        OnCutSceneCompleteEvent.Invoke();
        if (current.director.IsAlive()) current.director.Stop();
        if (cutsceneContainer.IsAlive()) cutsceneContainer.SetActive(false);
        current.cutScenePart = 0;
        // Advances last, so completion listeners still read the finished cutscene's index.
        cutSceneCount++;
    }

    public void FadeInOut(float time) => OnFadeInOutScreenAction?.Invoke(time);

    public void CutSceneTimeScale(float scale)
    {
        if (!HasCurrent) return;
        var director = levelCutScenes[cutSceneCount].director;
        if (!director.IsAlive() || !director.IsGraphValid) return;
        director.Play();
        director.SetSpeed(scale);
        Time.TimeScale = scale;
    }

    /// <summary>
    /// Null covers a missing array, an index out of range and an empty slot alike.
    /// </summary>
    private static TimelineAsset? PartAt(in CutSceneSetup setup, int index) =>
        setup.cutsceneParts is { } parts && index >= 0 && index < parts.Length ? parts[index] : null;
}
