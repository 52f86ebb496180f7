namespace Curbside.Sdk.Firebase;

/// <summary>An error reported by a Firebase service, with the service's error code.</summary>
public class FirebaseException(int errorCode, string message) : Exception(message)
{
    public int ErrorCode { get; } = errorCode;
}
