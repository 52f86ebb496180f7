/*
 * Reads the name and age fields and passes them to MenuManager.SaveProfile, which closes the panel
 * and stores the name. The gender buttons only swap the two check sprites.
 */
using Curbside.Game.Gameplay;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;

namespace Curbside.Game.Menus;

/// <summary>The profile panel: name, age and gender buttons; saving hands the name to the menu.</summary>
public sealed class ProfileManager : Component
{
    public InputField? nameField, ageField;
    public Image? maleCheck, femaleCheck;
    public Sprite? BGGreen, BGGray;
    public Image? avatarImg;

    // These buttons click only at full effects volume.
    private static void Click()
    {
        if (PlayerSettings.EffectsFullyOn) MenuManager.instance?.clickSound?.Play();
    }

    public void MaleButtonPress()
    {
        Click();
        if (maleCheck is not null) maleCheck.Sprite = BGGreen;
        if (femaleCheck is not null) femaleCheck.Sprite = BGGray;
    }

    public void FemaleButtonPress()
    {
        Click();
        if (maleCheck is not null) maleCheck.Sprite = BGGray;
        if (femaleCheck is not null) femaleCheck.Sprite = BGGreen;
    }

    public void Save()
    {
        Click();
        // The fields are read when this runs, which may be after the interstitial. A missing field
        // counts as empty text, and without a menu instance nothing is saved.
        void Callback() => MenuManager.instance?.SaveProfile(nameField?.Text ?? "", ageField?.Text ?? "");
        var ads = AdsWrapper.GetInstance();
        // Follows the same rule as MenuManager.Gated, which is private to that class.
        if (ads is not null && ads.CanShowInterstitialLoading()) ads.ShowInterstitialWithFillerLoading(Callback);
        else Callback();
    }
}
