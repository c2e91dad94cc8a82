namespace HarbourFerry.Platform;

/// <summary>Ship-kit stand-in: supplies the ship's turning speed in degrees per second.</summary>
public sealed class ShipStatistics : Component
{
    public float turningSpeed = 45f;
    public float TurningSpeed => turningSpeed;
}
