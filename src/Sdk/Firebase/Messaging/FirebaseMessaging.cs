/*
 * Simulates push messaging with static state shared by two flows. Adding a token listener leads
 * through StartRegistration to Register, which raises the token event and may schedule one
 * message. Subscription and permission requests instead return tasks settled through SdkCall, with
 * Outcome turning the profile's configured result into success, an error or a cancellation. The
 * reset action registered with StaticState clears listeners, topics and counters, and advances the
 * generation that delayed registration callbacks compare before acting.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Firebase.Messaging;

/// <summary>
/// Push messaging. The first token listener starts registration: the token arrives after the profile's latency
/// once the network is reachable, then the profile's message, if any. Topic names follow the service's rule
/// (1-900 of A-Z a-z 0-9 - _ . ~ %); others fail with <see cref="MessagingError.InvalidArgument"/>. Game thread only.
/// </summary>
public static class FirebaseMessaging
{
    public const int MaxTopicLength = 900;
    private const double OfflineRetrySeconds = 2;

    private static EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private static EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private static readonly List<string> SubscribedTopics = [];
    /// <summary>
    /// Stays true after the token is delivered, until a reset, so registration runs once. A token
    /// listener added after delivery is therefore not called.
    /// </summary>
    private static bool _registering;
    /// <summary>
    /// Only ever incremented, so a callback scheduled before a reset can be recognised: one holding
    /// 3 stops once the reset has made this 4.
    /// </summary>
    private static int _generation;

    static FirebaseMessaging() => StaticState.Register(nameof(FirebaseMessaging), static () =>
    {
        _tokenReceived = null;
        _messageReceived = null;
        SubscribedTopics.Clear();
        _registering = false;
        _generation++;
        PermissionRequests = 0;
    });

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            // The handler is stored first, so it is already in place when registration reaches
            // Register.
            if (!_registering && value is not null) StartRegistration();
        }
        remove => _tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add => _messageReceived += value;
        remove => _messageReceived -= value;
    }

    /// <summary>Topics subscribed so far.</summary>
    public static IReadOnlyList<string> Topics => SubscribedTopics;

    /// <summary>How many times the permission was requested (tests).</summary>
    public static int PermissionRequests { get; private set; }

    public static bool HasTokenListeners => _tokenReceived is not null;
    public static bool HasMessageListeners => _messageReceived is not null;

    public static bool IsValidTopicName(string? topic)
    {
        if (string.IsNullOrEmpty(topic) || topic.Length > MaxTopicLength) return false;
        foreach (var c in topic)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.' or '~' or '%')) return false;
        return true;
    }

    public static Task SubscribeAsync(string topic)
    {
        var p = Profile;
        return SdkCall.Settle(p.SubscribeSeconds, () =>
        {
            // These checks run when the call settles, not when it is made, so connectivity is
            // judged at that later moment. A bad name is reported ahead of being offline.
            if (!IsValidTopicName(topic)) throw new FirebaseMessagingException(MessagingError.InvalidArgument, $"Invalid topic name '{topic}'.");
            if (!Connectivity.IsOnline) throw new FirebaseMessagingException(MessagingError.Unavailable, "The messaging service cannot be reached.");
            Outcome(p.Subscribe, p.SubscribeError, "The topic subscription failed.");
            // Subscribing again to the same topic succeeds without listing it twice.
            if (!SubscribedTopics.Contains(topic)) SubscribedTopics.Add(topic);
        });
    }

    public static Task RequestPermissionAsync()
    {
        var p = Profile;
        PermissionRequests++;
        return SdkCall.Settle(p.PermissionSeconds, () => Outcome(p.Permission, p.PermissionError, "The permission request failed."));
    }

    private static MessagingProfile Profile => SdkProfile.Current.Section<MessagingProfile>(MessagingProfile.SectionName);

    /// <summary>
    /// Returns normally for every outcome other than Fault and Cancel; the error and message are
    /// used only for Fault.
    /// </summary>
    private static void Outcome(SdkOutcome outcome, MessagingError error, string message)
    {
        if (outcome == SdkOutcome.Fault) throw new FirebaseMessagingException(error, message);
        if (outcome == SdkOutcome.Cancel) throw new OperationCanceledException();
    }

    private static void StartRegistration()
    {
        _registering = true;
        var generation = _generation;
        SdkCall.After(Profile.RegisterSeconds, () => Register(generation));
    }

    private static void Register(int generation)
    {
        if (generation != _generation) return;
        if (!Connectivity.IsOnline)
        {
            // Retries with the same generation, so a reset also ends the polling. With a first
            // attempt at 1 s and the network back at 4.5 s, attempts at 1 and 3 s fail and the
            // token arrives at 5 s.
            SdkCall.After(OfflineRetrySeconds, () => Register(generation));
            return;
        }
        var p = Profile;
        _tokenReceived?.Invoke(null, new TokenReceivedEventArgs(p.Token));
        if (p.Message is { } m)
            SdkCall.After(m.AfterSeconds, () =>
            {
                // Checked again because a reset may happen between the token and the message.
                if (generation == _generation)
                    _messageReceived?.Invoke(null, new MessageReceivedEventArgs(new FirebaseMessage { From = m.From, MessageId = m.MessageId }));
            });
    }
}
