using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Buoyancy, thrust, drag and turning of the player's ship, once per physics step.</summary>
public class BoatController : Component
{
    public float motor;
    public float steer;
}
