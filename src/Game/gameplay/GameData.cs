using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The record that survives scene loads and tells the loading scene where to go next and whether to show an
/// interstitial on the way.
/// </summary>
public sealed class GameData : Component
{
    public static GameData? instance;

    static GameData() => StaticState.Register(nameof(GameData), static () => instance = null);

    public string sceneName = "";
    public bool isHome;
    public bool isRestart;
    public bool isNext;
    public bool showInterstitial;

    protected override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    /// <summary>The record, made on first use when no scene placed one (tests, a direct level start).</summary>
    public static GameData GetOrCreate()
    {
        if (instance.IsAlive()) return instance;
        var obj = new SceneObject("GameData");
        return obj.AddComponent<GameData>();
    }
}
