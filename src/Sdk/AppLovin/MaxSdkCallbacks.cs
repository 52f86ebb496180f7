/*
 * Holds the events through which the simulated network answers the game. MaxSdk calls the internal
 * raise methods, which take the unit identifier from the ad info, or as an argument when a load
 * failed and no ad exists. Banners and medium rectangles use one event type; full-screen formats
 * share another, which the rewarded group extends. Raising an event without subscribers does
 * nothing.
 */
using Curbside.Engine.Core;

namespace Curbside.Sdk.AppLovin;

/// <summary>
/// The network's events, one group per format. Every event arrives on the game thread, with the unit identifier
/// it concerns first.
/// </summary>
public static class MaxSdkCallbacks
{
    /// <summary>
    /// The reset drops the subscribers of each event. The groups are emptied in place, so
    /// references to them stay valid, but listeners must subscribe again.
    /// </summary>
    static MaxSdkCallbacks() => StaticState.Register(nameof(MaxSdkCallbacks), static () =>
    {
        OnSdkInitializedEvent = null;
        Banner.Reset();
        MRec.Reset();
        Interstitial.Reset();
        Rewarded.Reset();
        AppOpen.Reset();
    });

    public static event Action? OnSdkInitializedEvent;

    /// <summary>
    /// C# lets only the declaring class invoke an event, so MaxSdk needs this method; the groups
    /// have theirs for the same reason.
    /// </summary>
    internal static void RaiseSdkInitialized() => OnSdkInitializedEvent?.Invoke();

    public static readonly AdViewEvents Banner = new();
    public static readonly AdViewEvents MRec = new();
    public static readonly FullScreenEvents Interstitial = new();
    public static readonly RewardedEvents Rewarded = new();
    public static readonly FullScreenEvents AppOpen = new();

    /// <summary>Events of banners and medium rectangles.</summary>
    public sealed class AdViewEvents
    {
        public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
        public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
        public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        internal void Loaded(MaxAdInfo info) => OnAdLoadedEvent?.Invoke(info.AdUnitIdentifier, info);
        /// <summary>
        /// The unit is passed separately because a failed load has no ad info to read it from.
        /// </summary>
        internal void LoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
        internal void RevenuePaid(MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(info.AdUnitIdentifier, info);

        internal void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }

    /// <summary>Events of interstitials and app-open ads.</summary>
    public class FullScreenEvents
    {
        public event Action<string, MaxAdInfo>? OnAdLoadedEvent;
        public event Action<string, MaxErrorInfo>? OnAdLoadFailedEvent;
        public event Action<string, MaxAdInfo>? OnAdDisplayedEvent;
        public event Action<string, MaxErrorInfo, MaxAdInfo>? OnAdDisplayFailedEvent;
        public event Action<string, MaxAdInfo>? OnAdHiddenEvent;
        public event Action<string, MaxAdInfo>? OnAdRevenuePaidEvent;

        internal void Loaded(MaxAdInfo info) => OnAdLoadedEvent?.Invoke(info.AdUnitIdentifier, info);
        internal void LoadFailed(string unit, MaxErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
        internal void Displayed(MaxAdInfo info) => OnAdDisplayedEvent?.Invoke(info.AdUnitIdentifier, info);
        /// <summary>
        /// Reads the unit from the info, so the caller must supply one even when no ad was ready.
        /// </summary>
        internal void DisplayFailed(MaxErrorInfo error, MaxAdInfo info) => OnAdDisplayFailedEvent?.Invoke(info.AdUnitIdentifier, error, info);
        internal void Hidden(MaxAdInfo info) => OnAdHiddenEvent?.Invoke(info.AdUnitIdentifier, info);
        internal void RevenuePaid(MaxAdInfo info) => OnAdRevenuePaidEvent?.Invoke(info.AdUnitIdentifier, info);

        /// <summary>
        /// Virtual so that a reset through the base type also clears the events a derived group
        /// adds.
        /// </summary>
        internal virtual void Reset()
        {
            OnAdLoadedEvent = null;
            OnAdLoadFailedEvent = null;
            OnAdDisplayedEvent = null;
            OnAdDisplayFailedEvent = null;
            OnAdHiddenEvent = null;
            OnAdRevenuePaidEvent = null;
        }
    }

    /// <summary>Events of rewarded ads: those of every full-screen ad, plus clicks and the reward.</summary>
    public sealed class RewardedEvents : FullScreenEvents
    {
        public event Action<string, MaxAdInfo>? OnAdClickedEvent;
        public event Action<string, MaxReward, MaxAdInfo>? OnAdReceivedRewardEvent;

        internal void Clicked(MaxAdInfo info) => OnAdClickedEvent?.Invoke(info.AdUnitIdentifier, info);
        internal void ReceivedReward(MaxReward reward, MaxAdInfo info) => OnAdReceivedRewardEvent?.Invoke(info.AdUnitIdentifier, reward, info);

        internal override void Reset()
        {
            // Needed because a derived class cannot assign the base class's events itself; without
            // this call the six shared events would keep their subscribers.
            base.Reset();
            OnAdClickedEvent = null;
            OnAdReceivedRewardEvent = null;
        }
    }
}
