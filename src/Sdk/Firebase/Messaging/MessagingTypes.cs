namespace Curbside.Sdk.Firebase.Messaging;

/// <summary>Error codes of the messaging service.</summary>
public enum MessagingError
{
    None,
    Unknown,
    InvalidArgument,
    Unavailable,
    PermissionDenied,
    Internal,
}

/// <summary>An error of the messaging service; <see cref="FirebaseException.ErrorCode"/> holds the <see cref="MessagingError"/>.</summary>
public sealed class FirebaseMessagingException(MessagingError error, string message) : FirebaseException((int)error, message)
{
    public MessagingError Error => (MessagingError)ErrorCode;
}

/// <summary>A push message as it reaches the app.</summary>
public sealed class FirebaseMessage
{
    public string From { get; init; } = "";
    public string MessageId { get; init; } = "";
    public IReadOnlyDictionary<string, string> Data { get; init; } = new Dictionary<string, string>();
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(FirebaseMessage message) : EventArgs
{
    public FirebaseMessage Message { get; } = message;
}

/// <summary>Section "messaging" of the SDK profile.</summary>
public sealed class MessagingProfile
{
    public const string SectionName = "messaging";

    /// <summary>From the first token listener to the token.</summary>
    public double RegisterSeconds { get; set; }
    public string Token { get; set; } = "simulated-registration-token";

    public double SubscribeSeconds { get; set; }
    public Curbside.Sdk.Simulation.SdkOutcome Subscribe { get; set; }
    public MessagingError SubscribeError { get; set; } = MessagingError.Unavailable;

    public double PermissionSeconds { get; set; }
    public Curbside.Sdk.Simulation.SdkOutcome Permission { get; set; }
    public MessagingError PermissionError { get; set; } = MessagingError.PermissionDenied;

    /// <summary>A message that arrives once the app is registered; none when absent.</summary>
    public IncomingMessage? Message { get; set; }

    public sealed class IncomingMessage
    {
        /// <summary>After the token was delivered.</summary>
        public double AfterSeconds { get; set; } = 5;
        public string From { get; set; } = "/topics/news";
        public string MessageId { get; set; } = "0:simulated";
    }
}
