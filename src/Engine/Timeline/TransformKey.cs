using System.Numerics;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Timeline;

/// <summary>A pose at a moment: position and rotation (Euler degrees), relative to the bound object's parent.</summary>
public sealed class TransformKey
{
    public TransformKey() { }

    public TransformKey(double time, Vector3 position, Vector3 eulerAngles = default)
    {
        Time = time;
        Position = position;
        EulerAngles = eulerAngles;
    }

    public double Time { get; set; }

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Position { get; set; }

    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 EulerAngles { get; set; }
}
