using System.Collections;
using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.Tweening;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;

namespace Curbside.Game.Menus;

/// <summary>
/// The garage: steps through the trucks, glides the orbit camera to the one shown, shows its records, price and
/// lock, buys with coins or unlocks through a rewarded advertisement, and on play stores the truck as
/// "CurrentVehicle" and hands over to the menu's mode selection. It always opens on the first truck.
/// </summary>
public sealed class VehicleSelection : Component
{
    public List<SceneObject> allVehicleSpecs = [];
    public List<SceneObject> allVehicleObjects = [];
    public List<SceneObject> allViews = [];
    public List<SceneObject> allFollowPoints = [];
    public int currentVehicleIndex;
    public SceneObject? playBtn, buyBtn, tryItBtn;
    public SceneObject? currentVehicle;
    public SceneObject? lockIcon;
    public SmoothOrbitCam? camSmoothOrbit;
    public Text? priceTxt;
    public Text? cashTxt;
    public AudioSource? hornSound, swooshSound;

    // Labels are rewritten only when their number changes, so an idle garage allocates nothing.
    private int _shownCash = int.MinValue, _shownPrice = int.MinValue;

    private int Count => allVehicleObjects.Count;
    private static MenuManager? Menu => MenuManager.instance.IsAlive() ? MenuManager.instance : null;
    private static bool SfxOn => PlayerSettings.EffectsOn;
    private static void Sound(AudioSource? source) { if (SfxOn) source?.Play(); }
    private static void Event(string name) => AdsWrapper.GetInstance()?.FirebaseLog(name);
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The record of the truck shown now (null when the garage has no trucks).</summary>
    public Vehicle? CurrentStatus => currentVehicleIndex >= 0 && currentVehicleIndex < Count ? allVehicleObjects[currentVehicleIndex].GetComponent<VehicleStatus>()?.status : null;

    protected override void Start()
    {
        PickQualityFromMemory();
        if (allVehicleSpecs.Count != Count || allViews.Count != Count || allFollowPoints.Count != Count)
            Log.Error($"The garage lists differ in length: {allVehicleSpecs.Count} panels, {Count} trucks, {allViews.Count} views, {allFollowPoints.Count} follow points.");
        resetGarage();
        Event("VehicleSelection");
    }

    /// <summary>
    /// The graphics level for a machine's memory: up to 2 GB the lowest, under 6 GB the middle one, else the
    /// highest; with the log line each pick writes (none for the lowest).
    /// </summary>
    public static (int Level, string? Log) QualityForMemory(int megabytes) => megabytes switch
    {
        <= 2048 => (0, null),
        < 6144 => (1, "Quality Level set to 4 (Mid)."),
        _ => (2, "Quality Level set to 3 (High)."),
    };

    /// <summary>Picks the graphics level from the memory size, unless the player has chosen one in the settings.</summary>
    private static void PickQualityFromMemory()
    {
        if (PreferenceStore.HasKey(MenuManager.QualityKey)) return;
        var (level, line) = QualityForMemory(Application.SystemMemorySize);
        QualitySettings.SetQualityLevel(level);
        if (line is not null) Log.Info(line);
    }

    /// <summary>Every garage entry opens on the first truck, whatever was played last.</summary>
    public void resetGarage()
    {
        currentVehicleIndex = 0;
        HideSpecs();
        if (Count == 0) return;
        currentVehicle = allVehicleObjects[0];
        SetSpec(0, true);
        ShowVehicle(0f);
    }

    protected override void OnDisable()
    {
        currentVehicleIndex = 0;
        HideSpecs();
        SetSpec(0, true);
    }

    protected override void Update()
    {
        var cash = StoredCount.Coins;
        if (cash != _shownCash && cashTxt is not null) { _shownCash = cash; cashTxt.Value = Num(cash); }
        var price = CurrentStatus?.price ?? 0;
        if (price != _shownPrice && priceTxt is not null) { _shownPrice = price; priceTxt.Value = Num(price); }
    }

    private void HideSpecs()
    {
        foreach (var spec in allVehicleSpecs) spec?.SetActive(false);
    }

    private void SetSpec(int index, bool active)
    {
        if (index >= 0 && index < allVehicleSpecs.Count) allVehicleSpecs[index]?.SetActive(active);
    }

    private void ShowVehicle(float dustDelay)
    {
        if (Count == 0) return;
        HideSpecs();
        var i = currentVehicleIndex;
        currentVehicle = allVehicleObjects[i];
        if (camSmoothOrbit.IsAlive() && i < allFollowPoints.Count && i < allViews.Count)
            camSmoothOrbit!.SwitchTarget(allFollowPoints[i].Transform, allViews[i].Transform, 1.5f);
        SetSpec(i, true);
        var truck = currentVehicle;
        Schedule(() => Dust(truck), dustDelay);
        var status = CurrentStatus;
        if (status is not null && PreferenceStore.GetInt("Vehicle" + Num(i), 0) == 1)
        {
            status.isLock = false;
            status.price = 0;
        }
        ShowLock(status?.isLock ?? false);
    }

    private void ShowLock(bool locked)
    {
        priceTxt?.Transform.Parent?.SceneObject.SetActive(locked);
        lockIcon?.SetActive(locked);
        buyBtn?.SetActive(locked);
        tryItBtn?.SetActive(locked);
        playBtn?.SetActive(!locked);
    }

    private void Dust(SceneObject truck)
    {
        if (!truck.IsAlive()) return;
        StartRoutine(DustPuff(truck));
        truck.GetComponent<TweenAnimation>()?.Restart();
        hornSound?.Play();
    }

    private static IEnumerator DustPuff(SceneObject truck)
    {
        yield return new WaitForSeconds(0.5f);
        if (truck.GetComponent<VehicleStatus>()?.dustParticle is not { } dust || !dust.IsAlive()) yield break;
        dust.SetActive(true);
        yield return new WaitForSeconds(2f);
        if (dust.IsAlive()) dust.SetActive(false);
    }

    public void NextVehicle() => Step(+1);

    public void BakcVehicle() => Step(-1);

    private void Step(int by)
    {
        Sound(Menu?.clickSound);
        Sound(swooshSound);
        if (Count == 0) return;
        currentVehicleIndex = ((currentVehicleIndex + by) % Count + Count) % Count;
        ShowVehicle(1f);
    }

    public void BuyVehicle()
    {
        var menu = Menu;
        menu?.insufficientScreen?.SetActive(false);
        var status = CurrentStatus;
        if (status is null) return;
        if (StoredCount.Coins < status.price)
        {
            menu?.RewardNotAvailable?.SetActive(false);
            if (menu is not null)
            {
                menu.myRoutine?.Stop();
                menu.myRoutine = menu.StartRoutine(InsufficientNotice(menu));
            }
            return;
        }
        Sound(menu?.rewardCoinSound);
        status.isLock = false;
        var i = currentVehicleIndex;
        PreferenceStore.SetInt("Vehicle" + Num(i), 1);
        StoredCount.AddCoins(-status.price);
        status.price = 0;
        ShowLock(false);
        Event("Purchase_Vehicle_" + Num(i) + "Success");
    }

    private static IEnumerator InsufficientNotice(MenuManager menu)
    {
        menu.insufficientScreen?.SetActive(true);
        yield return new WaitForSeconds(3f);
        menu.insufficientScreen?.SetActive(false);
    }

    /// <summary>Unlocks the shown truck through a rewarded advertisement; the reward goes to the truck asked for, even if it arrives late.</summary>
    public void TryIt()
    {
        var menu = Menu;
        menu?.insufficientScreen?.SetActive(false);
        menu?.RewardNotAvailable?.SetActive(false);
        var i = currentVehicleIndex;
        var truck = i < Count ? allVehicleObjects[i] : null;
        menu?.ShowRewardVehicle(() => RewardVehicle(i, truck));
        Event("Vehicle" + Num(i) + "_RewardAd_Clicked");
    }

    private void RewardVehicle(int index, SceneObject? truck)
    {
        if (truck?.GetComponent<VehicleStatus>()?.status is { } status)
        {
            status.isLock = false;
            status.price = 0;
        }
        PreferenceStore.SetInt("Vehicle" + Num(index), 1);
        Sound(Menu?.rewardCoinSound);
        if (index == currentVehicleIndex) ShowLock(false);
        Event("Reward_Vehicle_" + Num(index) + "Success");
    }

    /// <summary>Plays with the shown truck. A locked truck is refused: its play button is hidden, but keys can still reach it.</summary>
    public void Play()
    {
        var status = CurrentStatus;
        if (status is null || status.isLock)
        {
            Log.Warning($"Truck {currentVehicleIndex} is locked; buy or unlock it first.");
            return;
        }
        PreferenceStore.SetInt("CurrentVehicle", currentVehicleIndex);
        static void Next() => Menu?.Play();
        var ads = AdsWrapper.GetInstance();
        if (ads is not null && ads.CanShowInterstitialLoading()) ads.ShowInterstitialWithFillerLoading(Next);
        else Next();
    }

    /// <summary>1000 coins for a watched rewarded advertisement; when none could be shown the menu says so and nothing is paid.</summary>
    public void Show1000CoinsRewardAd()
    {
        // The no-ad notice shares the menu's hide routine with this notice, which would then never hide.
        Menu?.insufficientScreen?.SetActive(false);
        AdsWrapper.GetInstance()?.ShowRewardedAds(GrantCoins, () => Menu?.AdNotAvailable());
    }

    private void GrantCoins()
    {
        var total = StoredCount.AddCoins(1000);
        if (cashTxt is not null) { _shownCash = total; cashTxt.Value = Num(total); }
    }

    public void CloseInsufficientPopUp() => Menu?.insufficientScreen?.SetActive(false);

    public void SwitchCameraMenu()
    {
        if (Menu is { } menu) menu.isMainMenu = true;
        if (camSmoothOrbit.IsAlive() && Count > 0) camSmoothOrbit!.SwitchTarget(allFollowPoints[0].Transform, allViews[0].Transform, 1.5f);
    }
}
