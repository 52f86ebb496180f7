using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Ump;

/// <summary>Section "consent" of the SDK profile.</summary>
public sealed class ConsentProfile
{
    public const string SectionName = "consent";

    public double UpdateSeconds { get; set; }

    /// <summary>The information update fails with an error.</summary>
    public bool UpdateFails { get; set; }

    /// <summary>Where the player is when no debug geography is given.</summary>
    public DebugGeography Region { get; set; } = DebugGeography.Other;

    public double FormSeconds { get; set; }
    public FormAnswer Answer { get; set; } = FormAnswer.Accept;

    internal static ConsentProfile Current => SdkProfile.Current.Section<ConsentProfile>(SectionName);
}
