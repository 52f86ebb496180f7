namespace Curbside.Engine.Packages.Traffic;

/// <summary>What a sensed body is, so cars can tell the player truck from other traffic.</summary>
public enum SensedKind
{
    Car,
    Pedestrian,
    Player,
}
