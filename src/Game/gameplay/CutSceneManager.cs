using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Timeline;
using Curbside.Game.Ads;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Wraps the intro or end cutscene's timeline: hides and shows object lists around it and tells the level
/// controller when it ends (start the level, or complete it). Acts on its timeline's end at most once.
/// </summary>
public sealed class CutSceneManager : Component
{
    public List<SceneObject> objectsToHideWhileCamCutScene = [];
    public List<SceneObject> objectsToEnableWhileCutScene = [];
    public List<SceneObject> objectsToHideOnBankFight = [];
    public PlayableDirector? playableDirector;
    public bool isEndCutScene;
    public bool isSkip;

    private bool firstTime;
    private bool subscribed;

    protected override void OnEnable() => AdsWrapper.GetInstance()?.StopRuntimeCommercial();

    protected override void Start()
    {
        if (playableDirector is not null)
        {
            playableDirector.stopped += OnStopped;
            subscribed = true;
        }
        if (!isSkip)
        {
            StartCutScene();
            return;
        }
        // Never waits for the timeline: its end, should it still play, must not start the level a second time.
        firstTime = true;
        foreach (var o in objectsToHideWhileCamCutScene) o?.SetActive(true);
        foreach (var o in objectsToHideOnBankFight) o?.SetActive(false);
        GameManager.instance?.initializeGameData();
    }

    protected override void OnDisable()
    {
        // Re-enabling does not subscribe again: the first frame only runs once.
        if (subscribed && playableDirector is not null) playableDirector.stopped -= OnStopped;
        subscribed = false;
    }

    public void StartCutScene()
    {
        foreach (var o in objectsToHideWhileCamCutScene) o?.SetActive(false);
        foreach (var o in objectsToEnableWhileCutScene) o?.SetActive(true);
    }

    public void CompleteCutScene()
    {
        // A skip completes the cutscene: the timeline, still running, must not start the level again when it ends.
        firstTime = true;
        foreach (var o in objectsToHideWhileCamCutScene) o?.SetActive(true);
        foreach (var o in objectsToHideOnBankFight) o?.SetActive(false);
    }

    private void OnStopped(PlayableDirector director)
    {
        if (!ReferenceEquals(director, playableDirector) || firstTime) return;
        firstTime = true;
        if (isEndCutScene)
        {
            Log.Error("CurrentLevel=" + PreferenceStore.GetInt("Level", 0));
            GameManager.instance?.Complete();
            return;
        }
        CompleteCutScene();
        GameManager.instance?.initializeGameData();
    }

    /// <summary>Lets tests raise a stopped event from any director.</summary>
    internal void RaiseStopped(PlayableDirector director) => OnStopped(director);
}
