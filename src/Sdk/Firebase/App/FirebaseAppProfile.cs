namespace Curbside.Sdk.Firebase;

/// <summary>Section "firebaseApp" of the SDK profile.</summary>
public sealed class FirebaseAppProfile
{
    public const string SectionName = "firebaseApp";

    /// <summary>How long the dependency check takes.</summary>
    public double CheckSeconds { get; set; }

    /// <summary>What the check answers.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>The check fails with an exception instead of answering.</summary>
    public bool CheckThrows { get; set; }
}
