using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay;

/// <summary>The content record on a level root: spawn point, objective, cutscenes, dustbins, sky and rain.</summary>
public sealed class Levels : Component
{
    public Transform? spawnPoint;
    public AudioClip? clipObjective;
    public float speed = 0.05f;
    public string objectiveText = "";
    public List<SceneObject> PickUpCutSceneTruck1 = [];
    public List<SceneObject> PickUpCutSceneTruck2 = [];
    public List<SceneObject> PickUpCutSceneTruck3 = [];
    public List<SceneObject> emptyDustbins = [];
    public SceneObject? EndCutSceneTruck1, EndCutSceneTruck2, EndCutSceneTruck3;
    public SceneObject? rainRoad, simpleRoad;
    public SceneObject? skipCutScene;
    public SkyMaterial? skyboxMaterial;
    public bool isNighMode;
    public bool isRain;
    /// <summary>Snow level: the snowfall runs from the start.</summary>
    public bool isSnow;

    protected override void Start()
    {
        rainRoad?.SetActive(isRain);
        simpleRoad?.SetActive(!isRain);
    }

    /// <summary>The pickup cutscene list for a truck index (0 to 2), or none for other trucks.</summary>
    public List<SceneObject>? PickUpCutScenesFor(int truck) => truck switch
    {
        0 => PickUpCutSceneTruck1,
        1 => PickUpCutSceneTruck2,
        2 => PickUpCutSceneTruck3,
        _ => null,
    };

    public SceneObject? EndCutSceneFor(int truck) => truck switch
    {
        0 => EndCutSceneTruck1,
        1 => EndCutSceneTruck2,
        2 => EndCutSceneTruck3,
        _ => null,
    };
}
