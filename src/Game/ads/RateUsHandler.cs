using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>
/// A self-contained star widget: each star lights its glow child; three or more stars show a thanks dialog with a
/// sound, four or more also open the store page.
/// </summary>
public sealed class RateUsHandler : Component
{
    [Serializable]
    public sealed class ButtonMagicNumbers
    {
        public int glowChildIndex;
        public float thanksDialogeDisableDelay = 5f;

        /// <summary>The lowest star index that shows the thanks dialog, and the lowest that also opens the link.</summary>
        public (float Thanks, float Link) atStarToShowThanksDialogueAndLink = (2f, 3f);

        public float afterFocusDelay = 1f;
    }

    /// <summary>The store page; only an https address is opened.</summary>
    public string link = "";
    public Button[]? buttons;
    public SceneObject? rateusThanksObj;
    public AudioSource? thanksAudio;
    public ButtonMagicNumbers values = new();
    public SceneObject?[]? rateusStarGlows;
    public bool hasOpened;

    private Routine? _sound;
    private Routine? _hide;
    private float _volumeBeforeSound = -1f;

    protected override void Start()
    {
        if (buttons is not { Length: > 0 }) return;
        rateusStarGlows = new SceneObject?[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var index = i;
            var button = buttons[i];
            if (button is null) continue;
            button.OnClick.AddListener(() => RateUsStarButton(index));
            if (button.Transform.ChildCount > values.glowChildIndex) rateusStarGlows[i] = button.Transform.GetChild(values.glowChildIndex).SceneObject;
        }
    }

    public void RateUsStarButton(int index)
    {
        if (rateusStarGlows is null) return;
        foreach (var glow in rateusStarGlows) glow?.SetActive(false);
        for (var i = Math.Min(index, rateusStarGlows.Length - 1); i >= 0; i--) rateusStarGlows[i]?.SetActive(true);
        if (index < values.atStarToShowThanksDialogueAndLink.Thanks) return;
        DisableGameObectStateAfterDelay(rateusThanksObj, values.thanksDialogeDisableDelay);
        if (index < values.atStarToShowThanksDialogueAndLink.Link) return;
        hasOpened = true;
        RateUs.OpenStorePage(link);
    }

    /// <summary>Shows <paramref name="go"/> with the thanks sound, then hides it after <paramref name="delay"/> game seconds.</summary>
    public void DisableGameObectStateAfterDelay(SceneObject? go, float delay)
    {
        if (go is null || go.ActiveSelf || thanksAudio is null) return;
        _sound = StartRoutine(ThanksSound());
        go.SetActive(true);
        if (go.ActiveInHierarchy) _hide = Schedule(() => go.SetActive(false), delay);
    }

    // The sound plays over the game at half the master volume, which comes back once it ends.
    private IEnumerator ThanksSound()
    {
        if (_volumeBeforeSound < 0f) _volumeBeforeSound = AudioListener.volume;
        AudioListener.volume = _volumeBeforeSound / 2f;
        thanksAudio!.Play();
        yield return null;
        while (thanksAudio.isPlaying) yield return null;
        RestoreVolume();
    }

    private void RestoreVolume()
    {
        if (_volumeBeforeSound < 0f) return;
        AudioListener.volume = _volumeBeforeSound;
        _volumeBeforeSound = -1f;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!hasOpened) return;
        if (!focused)
        {
            StopRoutine(_hide);
            rateusThanksObj?.SetActive(false);
            StopRoutine(_sound);
            thanksAudio?.Stop();
            RestoreVolume();
            return;
        }
        hasOpened = false;
        Schedule(() => DisableGameObectStateAfterDelay(rateusThanksObj, values.thanksDialogeDisableDelay), values.afterFocusDelay);
    }

    protected override void OnDisable()
    {
        // A widget closed mid-sound must not leave the game at half volume.
        RestoreVolume();
    }
}
