namespace Curbside.Sdk.Android;

/// <summary>How the simulated player answers a runtime permission prompt.</summary>
public enum PermissionAnswer
{
    Grant,
    Deny,
    /// <summary>The prompt is closed without an answer.</summary>
    Dismiss,
}

/// <summary>Section "android" of the SDK profile.</summary>
public sealed class AndroidProfile
{
    public const string SectionName = "android";

    /// <summary>How long the player takes to answer a prompt.</summary>
    public double AnswerSeconds { get; set; } = 1;

    /// <summary>The answer to every permission prompt.</summary>
    public PermissionAnswer Answer { get; set; } = PermissionAnswer.Grant;
}
