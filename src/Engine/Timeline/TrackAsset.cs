using System.Text.Json.Serialization;

namespace Curbside.Engine.Timeline;

/// <summary>
/// One track of a timeline. <see cref="Name"/> is what a director's bindings use to find the track's scene object.
/// In JSON the "kind" property names the track type: "activation", "transform" or "signal".
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ActivationTrack), "activation")]
[JsonDerivedType(typeof(TransformTrack), "transform")]
[JsonDerivedType(typeof(SignalTrack), "signal")]
public abstract class TrackAsset
{
    public string Name { get; set; } = "";

    /// <summary>A muted track is skipped when playing.</summary>
    public bool Muted { get; set; }

    /// <summary>Last moment this track has content, in seconds.</summary>
    [JsonIgnore]
    public abstract double End { get; }

    internal abstract void Validate(string where, List<string> errors);

    internal static bool Finite(double v) => double.IsFinite(v);
}
