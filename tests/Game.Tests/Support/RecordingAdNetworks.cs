using Curbside.Engine.Core;
using Curbside.Game.Ads;
using Curbside.Game.Scenes;
using Curbside.Game.Services;

namespace Curbside.Game.Tests.Support;

/// <summary>What a rewarded request does in the recording networks.</summary>
internal enum RewardOutcome { Pay, Fail, Nothing }

/// <summary>
/// A mediation core for tests: records every request as "network call slot" (and as a plain call name for
/// counting), keeps each manager's cooldown as the test sets it, and answers rewarded requests as told.
/// </summary>
internal sealed class RecordingAdNetworks : IAdNetworks
{
    public readonly List<string> Calls = [];
    public readonly Dictionary<AdsNetwork, (bool UseCoolDown, float Left)> Cooldowns = new()
    {
        [AdsNetwork.Max] = (true, float.PositiveInfinity),
        [AdsNetwork.AdMob] = (true, float.PositiveInfinity),
    };
    public readonly Dictionary<AdsNetwork, float> CooldownTimes = [];
    public readonly Dictionary<AdsNetwork, (bool Start, bool Resume)> AppOpen = [];
    public bool InterstitialInsteadOfAppOpen;
    public RewardOutcome Reward = RewardOutcome.Pay;

    public bool Present { get; set; } = true;
    public event Action? InterstitialClosed;

    /// <summary>Every manager may show an interstitial now.</summary>
    public RecordingAdNetworks Ready()
    {
        Cooldowns[AdsNetwork.Max] = (true, 0f);
        Cooldowns[AdsNetwork.AdMob] = (true, 0f);
        return this;
    }

    /// <summary>Calls holding <paramref name="call"/> as whole words ("interstitial", "rewarded", "banner 2").</summary>
    public int Count(string call) => Calls.Count(c => $" {c} ".Contains($" {call} ", StringComparison.Ordinal));

    public void CloseInterstitial() => InterstitialClosed?.Invoke();

    public void ShowBanner(AdsNetwork network, int slot) => Calls.Add($"{network} banner {slot}");
    public void HideBanner(AdsNetwork network, int slot) => Calls.Add($"{network} hide banner {slot}");
    public void HideAllBanners() => Calls.Add("hide all banners");
    public void ShowInterstitial(AdsNetwork network, int index) => Calls.Add($"{network} interstitial {index}");
    public void ShowRewarded(AdsNetwork network, int index, Action? reward, Action? failed) => Rewarded($"{network} rewarded {index}", reward, failed);
    public void ShowRewardedLoading(AdsNetwork network, int index, Action? reward, Action? failed) => Rewarded($"{network} rewarded-loading {index}", reward, failed);

    private void Rewarded(string call, Action? reward, Action? failed)
    {
        Calls.Add(call);
        if (Reward == RewardOutcome.Pay) reward?.Invoke();
        else if (Reward == RewardOutcome.Fail) failed?.Invoke();
    }

    public (bool UseCoolDown, float CoolDownLeft) InterstitialCooldown(AdsNetwork network) => Cooldowns[network];
    public void SetInterstitialCooldown(AdsNetwork network, float seconds) => CooldownTimes[network] = seconds;
    public void SetAppOpen(AdsNetwork network, bool atStartup, bool atResume) => AppOpen[network] = (atStartup, atResume);
    public void SetInterstitialInsteadOfAppOpen(bool on) => InterstitialInsteadOfAppOpen = on;
}

/// <summary>Remote values for tests: the game's own table on a live handler, its values set as if loaded.</summary>
internal static class RemoteSwitches
{
    /// <summary>Every flag off and the numbers at their table defaults, then <paramref name="values"/> on top.</summary>
    public static FirebaseRemoteConfigHandler Install(params (string Key, string Value)[] values)
    {
        var table = RemoteConfigTable.Build();
        foreach (var entry in table) entry.value = entry.valueType == remoteData.Type.Bool ? "False" : entry.defaultvalue;
        foreach (var (key, value) in values)
            table.First(e => string.Equals(e.key, key, StringComparison.OrdinalIgnoreCase)).value = value;
        var handler = FirebaseRemoteConfigHandler.Instance;
        if (handler is null || handler.IsDestroyed)
        {
            var holder = new SceneObject("RemoteSwitches");
            holder.DontDestroyOnLoad();
            handler = holder.AddComponent(new FirebaseRemoteConfigHandler { initialized = true });
        }
        handler.RemoteData = table;
        handler.initialized = true;
        return handler;
    }

    /// <summary>Both networks' switch of every placement as given.</summary>
    public static FirebaseRemoteConfigHandler All(bool max, bool admob, params (string Key, string Value)[] more)
    {
        return Install([
            .. AdPlacements.All.Select(p => (p.KeyOf(AdsNetwork.Max), max ? "True" : "False")),
            .. AdPlacements.All.Select(p => (p.KeyOf(AdsNetwork.AdMob), admob ? "True" : "False")),
            .. more,
        ]);
    }
}
