/*
 * Sets up push messaging once FirebaseAnalyticsHandler raises OnInitialized, and logs what
 * arrives. Awake only subscribes; OnAnalyticsInitialized hooks the messaging events, subscribes to
 * a topic named after the application version and asks for permissions. The two messaging tasks
 * end in LogTaskCompletion, so a failure is reported but not retried. All output passes through
 * DebugLog and appears only while DebugMode is on. The events are static, so OnDestroy must unhook
 * them or they would keep calling a destroyed component.
 */
using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Sdk.Android;
using Curbside.Sdk.Firebase;
using Curbside.Sdk.Firebase.Messaging;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Services;

/// <summary>Registers for push messages once analytics is ready and asks once per installation for the notification permission.</summary>
public sealed class FirebaseMessagingHandler : Component
{
    /// <summary>
    /// Only the presence of this key is tested, not its number. Changing the text would make
    /// existing installations ask again.
    /// </summary>
    public const string FirstRunKey = "HasRequestedNotificationPermission";
    private const string PushTag = "###FIREBASE_PUSH_NOTIFICATION### ";

    public bool DebugMode;

    protected override void Awake() => FirebaseAnalyticsHandler.OnInitialized += OnAnalyticsInitialized;

    protected override void OnDestroy()
    {
        // A destroyed handler must not start messaging later either.
        FirebaseAnalyticsHandler.OnInitialized -= OnAnalyticsInitialized;
        // Removing a handler that was never added does nothing in C#, so this also holds when
        // analytics never became ready.
        FirebaseMessaging.MessageReceived -= OnMessageReceived;
        FirebaseMessaging.TokenReceived -= OnTokenReceived;
    }

    private void OnAnalyticsInitialized()
    {
        FirebaseMessaging.MessageReceived += OnMessageReceived;
        FirebaseMessaging.TokenReceived += OnTokenReceived;
        DebugLog("Build Version: " + Application.Version);
        FirebaseMessaging.SubscribeAsync(TopicName("Build version = " + Application.Version))
            .ContinueWithOnMainThread(task => LogTaskCompletion(task, "SubscribeAsync"));
        FirebaseMessaging.RequestPermissionAsync()
            .ContinueWithOnMainThread(task => LogTaskCompletion(task, "RequestPermissionAsync"));
        // The mark is stored right after the request, whatever the player answers, so a denied or
        // dismissed prompt is not repeated on the next run.
        if (!PreferenceStore.HasKey(FirstRunKey))
        {
            RequestNotificationPermission();
            PreferenceStore.SetInt(FirstRunKey, 1);
            PreferenceStore.Save();
        }
    }

    /// <summary>
    /// The service takes only letters, digits and - _ . ~ % in topic names, so each run of other characters
    /// becomes one "_" ("Build version = 1.2" → "Build_version_1.2").
    /// </summary>
    public static string TopicName(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // For " = " the first space adds "_", then "=" and the second space add nothing
            // because the text already ends in "_". An underscore in the input is always kept, so
            // "a _b" gives "a__b". The length test protects sb[^1] on an empty builder.
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~' or '%') sb.Append(c);
            else if (sb.Length == 0 || sb[^1] != '_') sb.Append('_');
        }
        var name = sb.ToString();
        return name.Length > FirebaseMessaging.MaxTopicLength ? name[..FirebaseMessaging.MaxTopicLength] : name;
    }

    private void RequestNotificationPermission()
    {
        if (Permission.HasUserAuthorizedPermission(Permission.PostNotifications))
            DebugLog("Android Notification permission already granted.");
        else
        {
            DebugLog("Requesting Android POST_NOTIFICATIONS permission...");
            Permission.RequestUserPermission(Permission.PostNotifications);
        }
    }

    private void LogTaskCompletion(Task task, string operation)
    {
        // IsCompleted is also true for canceled and faulted tasks, so success has to be tested
        // last.
        if (task.IsCanceled) DebugLog(operation + " canceled.");
        else if (task.IsFaulted)
        {
            DebugLog(operation + " encounted an error.");
            // Flatten unpacks nested aggregate exceptions, so each underlying cause gets its own
            // line.
            foreach (var inner in task.Exception!.Flatten().InnerExceptions)
            {
                var code = inner is FirebaseException fe ? $"Error.{(MessagingError)fe.ErrorCode}: " : "";
                DebugLog(code + inner);
            }
        }
        else if (task.IsCompleted) DebugLog(operation + " completed");
    }

    // The token is a credential of this installation, so only its arrival is logged.
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => DebugLog("Received Registration Token.");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        DebugLog("From: " + e.Message.From);
        DebugLog("Message ID: " + e.Message.MessageId);
    }

    private void DebugLog(string message)
    {
        if (DebugMode) Log.Info(PushTag + message + " ###FIREBASE_PUSH_NOTIFICATION###");
    }
}
