using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;

namespace Curbside.Game.Ads;

/// <summary>
/// The star row of the rate-us prompt. Four or five stars mark the game as rated and open its store page; five
/// stars pay a coin bonus once. The prompt closes when the player comes back from the store.
/// </summary>
public sealed class RateUs : Component
{
    public const int Bonus = 5000;

    /// <summary>Persisted flag: 1 once the five-star bonus has been paid, so a second press pays nothing.</summary>
    public const string BonusPaidKey = "RateUsBonusPaid";

    public Button[] rateUsButtons = [];
    public Sprite? simpleStar;
    public Sprite? glowStar;

    /// <summary>The game's store page; only an https address is opened.</summary>
    public string url = "";

    public bool hasOpened;

    protected override void Start()
    {
        for (var i = 0; i < rateUsButtons.Length; i++)
        {
            var index = i;
            rateUsButtons[i]?.OnClick.AddListener(() => RateUsStarButton(index));
        }
    }

    public void RateUsStarButton(int index)
    {
        if (simpleStar is null || glowStar is null) return;
        foreach (var button in rateUsButtons) Star(button, simpleStar);
        if (index < 0) return;
        for (var i = Math.Min(index, rateUsButtons.Length - 1); i >= 0; i--) Star(rateUsButtons[i], glowStar);
        if (index <= 2) return;

        hasOpened = true;
        PreferenceStore.SetInt(AdsWrapper.GetInstance()?.rateUs.Key ?? AdsWrapper.RateUs.DefaultKey, 1);
        if (index >= 4 && PreferenceStore.GetInt(BonusPaidKey, 0) == 0)
        {
            PreferenceStore.SetInt(BonusPaidKey, 1);
            StoredCount.AddCoins(Bonus);
            MenuManager.instance?.UpdateCoinsUI();
        }
        OpenStorePage(url);
    }

    /// <summary>Opens the store page through the system's opener, and nothing but an https address.</summary>
    public static bool OpenStorePage(string? address)
    {
        if (address is null || !address.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || !Application.IsOpenableUrl(address))
        {
            Log.Warning($"The store page '{address}' is not an https address; nothing was opened.");
            return false;
        }
        return Application.OpenURL(address);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused || !hasOpened) return;
        AdsWrapper.GetInstance()?.rateUs.Hide();
        hasOpened = false;
    }

    private static void Star(Button? button, Sprite sprite)
    {
        if (button?.TargetGraphic is Image image) image.Sprite = sprite;
    }
}
