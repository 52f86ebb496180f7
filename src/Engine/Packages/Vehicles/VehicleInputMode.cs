namespace Curbside.Engine.Packages.Vehicles;

/// <summary>Which on-screen controls drive the vehicle on a touch screen (the keyboard always works).</summary>
public enum VehicleInputMode
{
    SteeringWheel = 0,
    TouchButtons = 1,
    Tilt = 2,
}
