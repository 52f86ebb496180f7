using Curbside.Engine.UI;
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Zenfold;

namespace Curbside.Game.Ads;

public sealed partial class AdsWrapper
{
    /// <summary>
    /// The rate-us prompt: its panel, the cooldown between prompts, the in-game delay and the persisted flag
    /// saying the player has rated.
    /// </summary>
    [Serializable]
    public sealed class RateUs
    {
        public SceneObject? panel;

        /// <summary>The "later" button; it closes the prompt without rating.</summary>
        public Button? laterButton;

        /// <summary>After the panel is shown (before <see cref="OnShowEvent"/>).</summary>
        public event Action? OnShow;

        /// <summary>After the panel is hidden (before <see cref="OnHideEvent"/>).</summary>
        public event Action? OnHide;

        public NotificationList OnShowEvent = new();
        public NotificationList OnHideEvent = new();

        /// <summary>Seconds of real time between a dismissal and the next menu prompt.</summary>
        public float coolDownTime = 120f;

        /// <summary>Seconds of game time after which the prompt reappears during gameplay.</summary>
        public float runtimeDelay = 500f;

        /// <summary>Persisted flag name: 1 once the player has rated.</summary>
        public string Key = DefaultKey;

        public const string DefaultKey = "HasRateUsGiven";

        /// <summary>Remaining cooldown; 0 means a prompt may be shown.</summary>
        public float coolDownTime_Temp;

        public Routine? runtime;

        // The facade that owns this record; it runs the deferred hide when the panel is missing.
        internal Component? Host;

        /// <summary>Called by the facade when it first runs.</summary>
        public void Init()
        {
            if (panel.IsAlive()) panel.SetActive(false);
            if (laterButton is not null)
            {
                laterButton.OnClick.RemoveAllListeners();
                laterButton.OnClick.AddListener(Hide);
            }
        }

        public void Show()
        {
            if (!CanShow()) return;
            if (!panel.IsAlive())
            {
                // Callers wait for the hide event to move on (the level's complete screen); without a panel the
                // prompt counts as dismissed at once, on the next frame so a listener added right after this call
                // still hears it.
                Log.Warning("Rate-us panel is missing; the prompt counts as dismissed.");
                DeferHideEvent();
                return;
            }
            panel!.SetActive(true);
            OnShow?.Invoke();
            OnShowEvent.Invoke();
        }

        /// <summary>Shows the prompt on even counts only.</summary>
        public void Show(int count)
        {
            if (CanShowOnEven(count)) Show();
        }

        public void Hide()
        {
            if (!panel.IsAlive()) return;
            panel.SetActive(false);
            OnHide?.Invoke();
            OnHideEvent.Invoke();
        }

        /// <summary>True while the player has not rated.</summary>
        public bool CanShow() => PreferenceStore.GetInt(Key, 0) == 0;

        public bool CanShowAfterCooldown() => coolDownTime_Temp <= 0f;

        public bool CanShowOnEven(int count) => count % 2 == 0;

        /// <summary>Timed routine (real time): blocks the menu prompt for <see cref="coolDownTime"/> seconds.</summary>
        public IEnumerator CoolDown()
        {
            // A broken tuning value falls back to a short cooldown that still ends.
            if (!float.IsFinite(coolDownTime)) coolDownTime = 0.5f;
            coolDownTime_Temp = coolDownTime;
            yield return new WaitForSecondsRealtime(coolDownTime);
            coolDownTime_Temp = 0f;
        }

        private void DeferHideEvent()
        {
            if (Host is { } host && host.IsAlive() && host.IsActiveAndEnabled) host.Schedule(OnHideEvent.Invoke, 0f, realtime: true);
            else OnHideEvent.Invoke();
        }
    }
}
