/*
 * Keeps created banner views and held full-screen ads by unit identifier, and turns the game's
 * calls into delayed answers. Loads of either kind go through Load, which takes a scripted answer
 * at once, waits with SdkCall.After, then calls one of two continuations that update the state and
 * raise an event. A view must be created before it can be loaded or shown, and initialisation must
 * have finished before a load can fill. A view's creative is paid for when visible, a full-screen
 * ad when it opens. Delayed view work checks that its view is still the registered one before
 * using the result.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.AppLovin;

/// <summary>
/// The simulated AppLovin MAX network. It keeps the loaded ads itself (the game only asks whether a unit is
/// ready), answers every load and show through <see cref="MaxSdkCallbacks"/> on the game thread after the
/// latency of the "max" profile section, refreshes banners by itself and pays for every impression in dollars.
/// Offline, every load fails with a network error. Game thread only; nothing opens a connection.
/// </summary>
public static class MaxSdk
{
    /// <summary>
    /// The numeric values index Held and AnswerTurn, so a new member needs a slot in both arrays as
    /// well as a case in the format switches below.
    /// </summary>
    private enum Format { Banner, MRec, Interstitial, Rewarded, AppOpen }

    /// <summary>
    /// State of one full-screen unit. Loading and Ready do not hold together: a load starts only
    /// while Ready is null, and Loading is cleared before Ready is set.
    /// </summary>
    private sealed class HeldAd
    {
        public bool Loading;
        public MaxAdInfo? Ready;
    }

    /// <summary>
    /// At most one view exists per unit identifier and kind. Banners and medium rectangles have
    /// separate dictionaries, so the same identifier may appear in both.
    /// </summary>
    private static readonly Dictionary<string, MaxAdView> Banners = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MaxAdView> MRecs = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by Format. The first two dictionaries stay empty, because banners and medium
    /// rectangles live in the view dictionaries above.
    /// </summary>
    private static readonly Dictionary<string, HeldAd>[] Held = [[], [], [], [], []];
    /// <summary>
    /// Answers taken so far per format. The units of one format share the count, so loads of two
    /// interstitial units advance the same script.
    /// </summary>
    private static readonly int[] AnswerTurn = new int[5];
    /// <summary>
    /// True between InitializeSdk and its delayed completion, so a second call in that time does
    /// not schedule another start.
    /// </summary>
    private static bool _initializing;
    // Numbers the posters drawn, so successive creatives advertise different products, the same in every run.
    private static int _posters;

    /// <summary>The name the network's test creatives carry on screen.</summary>
    public const string NetworkLabel = "AppLovin MAX";

    /// <summary>
    /// The reset returns each static field to its starting value. New static state must be added
    /// here too, or it would carry over past a reset.
    /// </summary>
    static MaxSdk() => StaticState.Register(nameof(MaxSdk), static () =>
    {
        Banners.Clear();
        MRecs.Clear();
        foreach (var d in Held) d.Clear();
        Array.Clear(AnswerTurn);
        _initializing = false;
        IsInitialized = false;
        DoNotSell = null;
        _posters = 0;
        MediationDebuggerShown = 0;
    });

    public static bool IsInitialized { get; private set; }

    /// <summary>The do-not-sell answer the game gave (null: none yet).</summary>
    public static bool? DoNotSell { get; private set; }

    /// <summary>Banners and medium rectangles the game created, for a presenter.</summary>
    public static IEnumerable<MaxAdView> AdViews => Banners.Values.Concat(MRecs.Values);

    /// <summary>How often the mediation debugger was asked for.</summary>
    public static int MediationDebuggerShown { get; private set; }

    /// <summary>
    /// Looked up on each access rather than kept in a field, so the code below asks for the current
    /// profile whenever it needs a setting.
    /// </summary>
    private static MaxProfile Profile => SdkProfile.Current.Section<MaxProfile>(MaxProfile.SectionName);

    // ---- start-up -----------------------------------------------------------------------------------------

    public static void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <summary>Starts the network; <see cref="MaxSdkCallbacks.OnSdkInitializedEvent"/> follows after the latency.</summary>
    public static void InitializeSdk()
    {
        // Repeated calls do nothing, whether the start is pending or finished, so one start raises
        // the initialised event once.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        SdkCall.After(Profile.InitSeconds, static () =>
        {
            // Both flags change before the event is raised, so a handler can start loading ads
            // straight away without getting SdkNotInitialized.
            _initializing = false;
            IsInitialized = true;
            MaxSdkCallbacks.RaiseSdkInitialized();
        });
    }

    /// <summary>Writes what the network holds to the log, in place of the phone's debugging screen.</summary>
    public static void ShowMediationDebugger()
    {
        MediationDebuggerShown++;
        // Lists unit identifiers over the full-screen formats. A unit that holds an ad in two
        // formats appears twice.
        var ready = Held.SelectMany(d => d).Where(p => p.Value.Ready is not null).Select(p => p.Key);
        Log.Info($"MAX mediation debugger: initialised {IsInitialized}, {Banners.Count} banner(s), {MRecs.Count} medium rectangle(s), ready: [{string.Join(", ", ready)}]");
    }

    // ---- banners and medium rectangles ------------------------------------------------------------------

    public static void CreateBanner(string unitId, MaxAdViewPosition position, bool adaptive = false) =>
        CreateView(Banners, new MaxAdView(unitId, false, position, adaptive));

    /// <summary>
    /// Medium rectangles are created as not adaptive, so Draw gives them the fixed 300 x 250 size.
    /// </summary>
    public static void CreateMRec(string unitId, MaxAdViewPosition position) =>
        CreateView(MRecs, new MaxAdView(unitId, true, position, false));

    /// <summary>The height an adaptive banner takes on this screen, in density-independent pixels.</summary>
    public static float GetDeviceSpecificAdaptiveBannerHeight() => Profile.AdaptiveBannerHeight;

    public static void LoadBanner(string unitId) => LoadView(Banners, Format.Banner, unitId);
    public static void LoadMRec(string unitId) => LoadView(MRecs, Format.MRec, unitId);
    public static void ShowBanner(string unitId) => SetVisible(Banners, Format.Banner, unitId, true);
    public static void ShowMRec(string unitId) => SetVisible(MRecs, Format.MRec, unitId, true);
    public static void HideBanner(string unitId) => SetVisible(Banners, Format.Banner, unitId, false);
    public static void HideMRec(string unitId) => SetVisible(MRecs, Format.MRec, unitId, false);
    public static void DestroyBanner(string unitId) => DestroyView(Banners, unitId);
    public static void DestroyMRec(string unitId) => DestroyView(MRecs, unitId);
    public static void StartBannerAutoRefresh(string unitId) => SetAutoRefresh(Banners, Format.Banner, unitId, true);
    public static void StartMRecAutoRefresh(string unitId) => SetAutoRefresh(MRecs, Format.MRec, unitId, true);
    public static void StopBannerAutoRefresh(string unitId) => SetAutoRefresh(Banners, Format.Banner, unitId, false);
    public static void StopMRecAutoRefresh(string unitId) => SetAutoRefresh(MRecs, Format.MRec, unitId, false);

    public static void SetBannerBackgroundColor(string unitId, Color color)
    {
        // An unknown unit is passed over without the log line that Find writes. The colour is only
        // stored on the view for a presenter to read.
        if (Banners.TryGetValue(unitId ?? "", out var v)) v.Background = color;
    }

    public static void SetMRecBackgroundColor(string unitId, Color color)
    {
        if (MRecs.TryGetValue(unitId ?? "", out var v)) v.Background = color;
    }

    /// <summary>
    /// Creating a unit again replaces its view. The new one starts hidden and without a creative,
    /// so the game has to load and show it again.
    /// </summary>
    private static void CreateView(Dictionary<string, MaxAdView> views, MaxAdView view)
    {
        if (views.TryGetValue(view.UnitId ?? "", out var old))
        {
            // The refresh timer of the old view compares its own number with this one and stops at
            // its next tick.
            old.RefreshGeneration++;
            Undraw(old);
        }
        views[view.UnitId ?? ""] = view;
        Draw(view);
    }

    /// <summary>
    /// Returns null after logging when the unit has no view. Callers treat null as nothing to do,
    /// so such a call raises no event.
    /// </summary>
    private static MaxAdView? Find(Dictionary<string, MaxAdView> views, Format format, string? unitId)
    {
        if (views.TryGetValue(unitId ?? "", out var v)) return v;
        // Calls on a view that was never created (ads removed, say) are ignored, as the network does.
        Log.Info($"MAX: no {Name(format)} was created for unit '{unitId}'.");
        return null;
    }

    private static void LoadView(Dictionary<string, MaxAdView> views, Format format, string unitId)
    {
        var view = Find(views, format, unitId);
        // A load already under way absorbs further requests. The game and the refresh timer can
        // therefore both ask, and only one answer arrives.
        if (view is null || view.Loading) return;
        view.Loading = true;
        Load(format, unitId, info =>
        {
            view.Loading = false;
            // The view may have been destroyed or replaced while the load ran. Its late answer is
            // then dropped, with no event and no payment.
            if (!ReferenceEquals(views.GetValueOrDefault(unitId), view)) return;
            view.Creative = info;
            view.HasCreative = true;
            // A new number tells Draw that the poster on screen belongs to an older creative. The
            // first creative gets 1, as 0 means nothing drawn.
            view.CreativeNumber++;
            // Must be cleared before PayForCreative below, or a refreshed creative would count as
            // paid already.
            view.CreativePaid = false;
            // Handlers run before the drawing. If one shows the view, SetVisible draws and pays at
            // once; the steps below then find the poster current and CreativePaid set, so nothing
            // happens twice.
            ViewEvents(format).Loaded(info);
            Draw(view);
            if (view.Visible) PayForCreative(format, view);
        }, error =>
        {
            view.Loading = false;
            if (ReferenceEquals(views.GetValueOrDefault(unitId), view)) ViewEvents(format).LoadFailed(unitId, error);
        });
    }

    private static void SetVisible(Dictionary<string, MaxAdView> views, Format format, string unitId, bool visible)
    {
        var view = Find(views, format, unitId);
        // Asking for the state the view already has changes nothing, so repeated show calls
        // neither redraw nor pay.
        if (view is null || view.Visible == visible) return;
        view.Visible = visible;
        // Hiding keeps the poster and only switches it off. Showing it again reuses the poster
        // unless a new creative has loaded meanwhile.
        Draw(view);
        if (visible) PayForCreative(format, view);
    }

    // Each creative is paid for once, when it first reaches the screen.
    private static void PayForCreative(Format format, MaxAdView view)
    {
        // A view shown before its first load has no creative and pays nothing here; the load pays
        // when it fills, if the view is still visible.
        if (view.Creative is not { } info || view.CreativePaid) return;
        // Set before the event is scheduled, so hiding and showing the view in between cannot
        // schedule a second payment.
        view.CreativePaid = true;
        SdkCall.After(0, () => ViewEvents(format).RevenuePaid(info));
    }

    private static void DestroyView(Dictionary<string, MaxAdView> views, string unitId)
    {
        // Once the view is out of the dictionary, a load still running no longer finds it and
        // drops its answer.
        if (!views.Remove(unitId ?? "", out var view)) return;
        // Ends a running refresh timer at its next tick, which sees a different number and does
        // not reschedule.
        view.RefreshGeneration++;
        view.Visible = false;
        Undraw(view);
    }

    // A view is on screen once it is wanted and has a creative; each new creative gets a new poster.
    private static void Draw(MaxAdView view)
    {
        var shown = view.Visible && view.HasCreative;
        // Example: after the first load CreativeNumber is 1 and DrawnCreative 0, so a poster is
        // made. Hiding and showing leaves both at 1 and reuses it. A refresh gives 2 against 1, so
        // the old poster is destroyed and a new one added.
        if (shown && view.DrawnCreative != view.CreativeNumber)
        {
            Undraw(view);
            // An adaptive banner spans the screen width in points and takes its height from the
            // profile; other views use their fixed size.
            var size = view.Adaptive ? new Vector2(AdScreen.ScreenPoints(GameEngine.Current.Input.ScreenSize).X, Profile.AdaptiveBannerHeight) : new Vector2(view.SizeDp.Width, view.SizeDp.Height);
            view.Drawn = AdScreen.Current.AddBanner(NetworkLabel, size, Anchor(view.Position), ++_posters);
            view.DrawnCreative = view.CreativeNumber;
        }
        // Also reached when no new poster was needed, which is how hiding takes effect. Without a
        // poster it does nothing.
        view.Drawn?.SetVisible(shown);
    }

    private static void Undraw(MaxAdView view)
    {
        // The poster's scene object may already have been destroyed elsewhere, so it is destroyed
        // only while it still lives.
        if (view.Drawn is { IsDestroyed: false } drawn) SceneObject.Destroy(drawn.SceneObject);
        view.Drawn = null;
        // Back to 0, which no loaded creative has, so the next Draw of a visible view makes a new
        // poster.
        view.DrawnCreative = 0;
    }

    /// <summary>
    /// Translates the network's positions to the screen's anchors. BottomRight has no case of its
    /// own and shares the default with unlisted values.
    /// </summary>
    private static BannerAnchor Anchor(MaxAdViewPosition position) => position switch
    {
        MaxAdViewPosition.TopLeft => BannerAnchor.TopLeft,
        MaxAdViewPosition.TopCenter => BannerAnchor.Top,
        MaxAdViewPosition.TopRight => BannerAnchor.TopRight,
        MaxAdViewPosition.Centered => BannerAnchor.Center,
        MaxAdViewPosition.CenterLeft => BannerAnchor.Left,
        MaxAdViewPosition.CenterRight => BannerAnchor.Right,
        MaxAdViewPosition.BottomLeft => BannerAnchor.BottomLeft,
        MaxAdViewPosition.BottomCenter => BannerAnchor.Bottom,
        _ => BannerAnchor.BottomRight,
    };

    private static void SetAutoRefresh(Dictionary<string, MaxAdView> views, Format format, string unitId, bool on)
    {
        var view = Find(views, format, unitId);
        if (view is null) return;
        view.AutoRefresh = on;
        // Raised on start and stop alike, so an earlier timer ends. Example: a timer runs with
        // number 1, a second start makes it 2; the old tick sees 1 against 2 and returns, leaving
        // one timer.
        var generation = ++view.RefreshGeneration;
        if (on) ScheduleRefresh(views, format, view, generation);
    }

    private static void ScheduleRefresh(Dictionary<string, MaxAdView> views, Format format, MaxAdView view, int generation)
    {
        // At least one second, so a profile value of 0 or less cannot make the timer reload
        // without pause.
        var seconds = Math.Max(1, Profile.RefreshSeconds);
        SdkCall.After(seconds, () =>
        {
            // Stops the chain when refreshing was stopped or restarted, or when the view was
            // destroyed or replaced. Nothing is rescheduled after this return.
            if (view.RefreshGeneration != generation || !ReferenceEquals(views.GetValueOrDefault(view.UnitId), view)) return;
            // A hidden view is not refreshed, as on a phone; its timer keeps running.
            if (view.Visible) LoadView(views, format, view.UnitId);
            // The next tick is planned whatever becomes of the load, so a failed refresh is tried
            // again one interval later.
            ScheduleRefresh(views, format, view, generation);
        });
    }

    // ---- full-screen formats ------------------------------------------------------------------------------

    public static void LoadInterstitial(string unitId) => LoadHeld(Format.Interstitial, unitId);
    public static void LoadRewardedAd(string unitId) => LoadHeld(Format.Rewarded, unitId);
    public static void LoadAppOpenAd(string unitId) => LoadHeld(Format.AppOpen, unitId);
    public static bool IsInterstitialReady(string unitId) => IsReady(Format.Interstitial, unitId);
    public static bool IsRewardedAdReady(string unitId) => IsReady(Format.Rewarded, unitId);
    public static bool IsAppOpenAdReady(string unitId) => IsReady(Format.AppOpen, unitId);
    public static void ShowInterstitial(string unitId, string? placement = null) => Show(Format.Interstitial, unitId, placement);
    public static void ShowRewardedAd(string unitId, string? placement = null) => Show(Format.Rewarded, unitId, placement);
    public static void ShowAppOpenAd(string unitId, string? placement = null) => Show(Format.AppOpen, unitId, placement);

    /// <summary>
    /// Adds an empty entry on first use, so loads and shows share one object per unit. IsReady
    /// looks without adding, so asking leaves no entries behind.
    /// </summary>
    private static HeldAd HeldFor(Format format, string? unitId)
    {
        var d = Held[(int)format];
        if (!d.TryGetValue(unitId ?? "", out var held)) d[unitId ?? ""] = held = new HeldAd();
        return held;
    }

    private static bool IsReady(Format format, string? unitId) =>
        Held[(int)format].TryGetValue(unitId ?? "", out var held) && held.Ready is not null;

    private static void LoadHeld(Format format, string unitId)
    {
        var held = HeldFor(format, unitId);
        // No event follows for this call itself; the load under way reports its result.
        if (held.Loading) return;
        if (held.Ready is { } kept)
        {
            // The ad already held is announced again rather than replaced.
            SdkCall.After(FormatProfile(format).LoadSeconds, () => { if (held.Ready == kept) ScreenEvents(format).Loaded(kept); });
            return;
        }
        held.Loading = true;
        Load(format, unitId, info =>
        {
            // Cleared before the event, as in the failure path below, so a handler that loads
            // again is not turned away.
            held.Loading = false;
            held.Ready = info;
            ScreenEvents(format).Loaded(info);
        }, error =>
        {
            held.Loading = false;
            ScreenEvents(format).LoadFailed(unitId, error);
        });
    }

    private static void Show(Format format, string unitId, string? placement)
    {
        var held = HeldFor(format, unitId);
        var events = ScreenEvents(format);
        var profile = FormatProfile(format);
        // Without an ad the game still gets a display failure. Its ad info is built from the
        // arguments with zero revenue, since the event needs one to name the unit.
        if (held.Ready is not { } loaded)
        {
            var blank = new MaxAdInfo(NetworkOf(profile), unitId ?? "", Name(format), placement ?? "", 0);
            SdkCall.After(0, () => events.DisplayFailed(new MaxErrorInfo(MaxErrorCode.FullscreenAdNotReady, "No ad is ready for this unit."), blank));
            return;
        }
        // The placement is known only at show time, so it goes into a copy. The held ad keeps an
        // empty placement for a later attempt.
        var info = loaded with { Placement = placement ?? "" };
        if (profile.DisplayFails)
        {
            // This failure uses the ad up, so the unit must be loaded again. A show refused
            // because the screen is busy keeps it.
            held.Ready = null;
            SdkCall.After(0, () => events.DisplayFailed(new MaxErrorInfo(MaxErrorCode.AdDisplayFailed, "The ad could not be displayed."), info));
            return;
        }
        var kind = format switch
        {
            Format.Interstitial => FullScreenKind.Interstitial,
            Format.Rewarded => FullScreenKind.Rewarded,
            _ => FullScreenKind.AppOpen,
        };
        // The screen gets the events as callbacks: opening raises displayed, then revenue. Only
        // the rewarded format passes reward and click callbacks. The poster number advances even
        // when the screen refuses the ad.
        var view = AdScreen.Current.Present(NetworkLabel, kind, Math.Max(0, profile.WatchSeconds), ++_posters,
            opened: () =>
            {
                events.Displayed(info);
                events.RevenuePaid(info);
            },
            rewardEarned: format == Format.Rewarded ? () => MaxSdkCallbacks.Rewarded.ReceivedReward(new MaxReward("coins", 1), info) : null,
            closed: () => events.Hidden(info),
            clicked: format == Format.Rewarded ? () => MaxSdkCallbacks.Rewarded.Clicked(info) : null);
        if (view is null)
        {
            // The held ad stays ready: it can still be shown once the screen is free.
            SdkCall.After(0, () => events.DisplayFailed(new MaxErrorInfo(MaxErrorCode.FullscreenAdAlreadyShowing, "Another full-screen ad is already showing."), info));
            return;
        }
        // The accepted ad is spent. Another show of this unit fails as not ready until a new load
        // fills.
        held.Ready = null;
        // Without a value nothing is scheduled and the ad waits for a close. A negative value
        // counts as 0.
        if (profile.CloseAfterSeconds is { } auto) SdkCall.After(Math.Max(0, auto), view.Close);
    }

    // ---- loads --------------------------------------------------------------------------------------------

    private static void Load(Format format, string unitId, Action<MaxAdInfo> filled, Action<MaxErrorInfo> failed)
    {
        var profile = Profile;
        var fp = FormatProfile(format);
        // Checked before an answer is taken, so loads made too early do not use up the script.
        if (!IsInitialized)
        {
            SdkCall.After(0, () => failed(new MaxErrorInfo(MaxErrorCode.SdkNotInitialized, "The SDK is not initialised yet.")));
            return;
        }
        // The turn is spent even if the load then fails for another reason. With answers NoFill,
        // Fill and the first load offline, that load reports NoNetwork and the second one fills.
        var answer = NextAnswer(format, fp);
        // True for a blank unit or one listed in the profile, compared exactly. A null list counts
        // as empty.
        var invalid = string.IsNullOrWhiteSpace(unitId) || profile.InvalidUnits is { } unknown && Array.IndexOf(unknown, unitId) >= 0;
        // The scripted answer alone sets the wait: by default 10 seconds for Timeout and 0.5 for
        // the others, even if the load ends as offline or invalid.
        var seconds = answer == MaxLoadAnswer.Timeout ? profile.TimeoutSeconds : fp.LoadSeconds;
        SdkCall.After(seconds, () =>
        {
            // The answer is decided when it arrives, so a connection lost meanwhile counts.
            if (!Connectivity.IsOnline) failed(new MaxErrorInfo(MaxErrorCode.NoNetwork, "No network connection."));
            else if (invalid) failed(new MaxErrorInfo(MaxErrorCode.InvalidAdUnitId, $"Unknown ad unit '{unitId}'."));
            else switch (answer)
            {
                // The ad carries the revenue of the profile read when the load began. Placement is
                // empty until Show fills it in.
                case MaxLoadAnswer.Fill: filled(new MaxAdInfo(NetworkOf(fp), unitId, Name(format), "", fp.Revenue)); break;
                case MaxLoadAnswer.NoFill: failed(new MaxErrorInfo(MaxErrorCode.NoFill, "No ad to show.")); break;
                case MaxLoadAnswer.NetworkError: failed(new MaxErrorInfo(MaxErrorCode.NetworkError, "The ad server could not be reached.")); break;
                case MaxLoadAnswer.InvalidUnit: failed(new MaxErrorInfo(MaxErrorCode.InvalidAdUnitId, $"Unknown ad unit '{unitId}'.")); break;
                default: failed(new MaxErrorInfo(MaxErrorCode.NetworkTimeout, "The ad request timed out.")); break;
            }
        });
    }

    private static string NetworkOf(MaxFormatProfile fp) => string.IsNullOrWhiteSpace(fp.NetworkName) ? "AppLovin" : fp.NetworkName;

    private static MaxLoadAnswer NextAnswer(Format format, MaxFormatProfile fp)
    {
        // A null or empty script always fills and leaves the turn counter alone.
        if (fp.Answers is not { Length: > 0 } answers) return MaxLoadAnswer.Fill;
        var turn = AnswerTurn[(int)format]++;
        // Wraps around: with three answers, turns 0 to 4 give indexes 0, 1, 2, 0, 1.
        return answers[turn % answers.Length];
    }

    private static MaxFormatProfile FormatProfile(Format format)
    {
        // A profile entry that is null is replaced by default settings, so callers need no null
        // check.
        var p = Profile;
        return format switch
        {
            Format.Banner => p.Banner,
            Format.MRec => p.MRec,
            Format.Interstitial => p.Interstitial,
            Format.Rewarded => p.Rewarded,
            _ => p.AppOpen,
        } ?? new MaxFormatProfile();
    }

    /// <summary>
    /// Meant for the two view formats only; anything but MRec gets the banner group.
    /// </summary>
    private static MaxSdkCallbacks.AdViewEvents ViewEvents(Format format) =>
        format == Format.MRec ? MaxSdkCallbacks.MRec : MaxSdkCallbacks.Banner;

    /// <summary>
    /// Returns the base type, which has no click or reward events. Show raises those on
    /// MaxSdkCallbacks.Rewarded directly.
    /// </summary>
    private static MaxSdkCallbacks.FullScreenEvents ScreenEvents(Format format) => format switch
    {
        Format.Interstitial => MaxSdkCallbacks.Interstitial,
        Format.Rewarded => MaxSdkCallbacks.Rewarded,
        _ => MaxSdkCallbacks.AppOpen,
    };

    private static string Name(Format format) => format switch
    {
        Format.Banner => MaxAdFormat.Banner,
        Format.MRec => MaxAdFormat.MRec,
        Format.Interstitial => MaxAdFormat.Interstitial,
        Format.Rewarded => MaxAdFormat.Rewarded,
        _ => MaxAdFormat.AppOpen,
    };
}
