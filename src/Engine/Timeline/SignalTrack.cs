namespace Curbside.Engine.Timeline;

/// <summary>
/// Calls named methods on its bound object as playback passes each marker: each marker fires once per pass, however
/// large the frame step. An unbound signal track calls the director's own object.
/// </summary>
public sealed class SignalTrack : TrackAsset
{
    public List<SignalMarker> Markers { get; set; } = [];

    // A loop, not a query: playback asks for the end every frame.
    public override double End
    {
        get
        {
            var end = 0.0;
            for (var i = 0; i < Markers.Count; i++) if (Markers[i] is { } item) end = Math.Max(end, item.Time);
            return end;
        }
    }

    /// <summary>Adds a marker and returns the track, for building timelines in code.</summary>
    public SignalTrack Signal(double time, string method)
    {
        Markers.Add(new SignalMarker(time, method));
        return this;
    }

    internal override void Validate(string where, List<string> errors)
    {
        for (var i = 0; i < Markers.Count; i++)
        {
            var m = Markers[i];
            if (m is null) { errors.Add($"{where}.markers[{i}] is missing."); continue; }
            if (!Finite(m.Time) || m.Time < 0) errors.Add($"{where}.markers[{i}].time must be a number of seconds at or after 0 (was {m.Time}).");
            if (string.IsNullOrWhiteSpace(m.Method)) errors.Add($"{where}.markers[{i}].method is empty.");
        }
    }
}
