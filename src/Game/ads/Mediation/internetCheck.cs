/*
 * Settings for a connectivity check, which by default does not repeat and has an interval of 5.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

/// <summary>The connectivity check's settings.</summary>
public sealed class internetCheck
{
    public bool repeatCheck;
    public float intervalMinutes = 5f;
    public SceneObject? panel;
}
