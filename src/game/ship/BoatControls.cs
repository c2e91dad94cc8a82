/*
 * Turns presses and releases of on-screen buttons into the motor and steer values that
 * BoatController reads in its physics step. Handlers that drive the ship get it from Target and
 * overwrite the value directly, so the latest event wins and held buttons are not combined. Bind
 * attaches such a pair of handlers to a button's events.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Handlers of the on-screen race, brake, left and right buttons.</summary>
public class BoatControls : Component
{
    BoatController? boatController;
    public bool raceDown;
    public bool brakeDown;
    public bool rightTurn;
    public bool leftturn;
    bool reportedNoShip;

    protected internal override void Start()
    {
        boatController = Find("Player")?.GetComponent<BoatController>();
        raceDown = false;
        brakeDown = false;
        rightTurn = false;
        leftturn = false;
    }

    /// <summary>The ship being driven; null until start or when the scene has no "Player".</summary>
    public BoatController? Ship => boatController;

    /// <summary>
    /// Searches again while no ship is cached, so a "Player" that appears after start is still
    /// picked up. On null, callers skip the ship but still update their own flags.
    /// </summary>
    BoatController? Target()
    {
        // A handler may fire before start (a key held on the first frame).
        boatController ??= Find("Player")?.GetComponent<BoatController>();
        if (boatController == null && !reportedNoShip)
        {
            reportedNoShip = true;
            Log("BoatControls: no \"Player\" with a BoatController; the buttons do nothing");
        }
        return boatController;
    }

    public void OnRaceDown()
    {
        Log(" OnRaceDown ");
        raceDown = true;
        var ship = Target();
        if (ship != null) { ship.motor = 1f; ship.canControl = false; }
        Log("1");
    }

    public void OnRaceUp()
    {
        Log(" OnRaceUp ");
        raceDown = false;
        var ship = Target();
        // Zeroes the throttle even while brake is held: race down, brake down, race up leaves
        // motor at 0, not -1. To switch direction, release the old button before pressing the new
        // one.
        if (ship != null) ship.motor = 0f;
    }

    public void OnBrakeDown()
    {
        Log(" OnBrakeDown ");
        brakeDown = true;
        var ship = Target();
        if (ship != null) ship.motor = -1f;
    }

    public void OnBrakeUp()
    {
        Log(" OnBrakeUp ");
        brakeDown = false;
        var ship = Target();
        if (ship != null) ship.motor = 0f;
    }

    public void rightPointerdown()
    {
        Log("rightdown");
        var ship = Target();
        // At the default rudderSensivity of 45, full steer swings the thrust by 45 / 7, about 6.4
        // degrees.
        if (ship != null) { ship.steer = 1f; ship.canControl = false; }
    }

    public void rightup()
    {
        Log("rightup");
        var ship = Target();
        if (ship != null) ship.steer = 0f;
    }

    public void leftdown()
    {
        var ship = Target();
        if (ship != null) { ship.steer = -1f; ship.canControl = false; }
    }

    public void leftup()
    {
        var ship = Target();
        if (ship != null) ship.steer = 0f;
    }

    /// <summary>
    /// These four only record flags; they leave the ship's steer alone.
    /// </summary>
    public void turnRight() => rightTurn = true;
    public void rightTurnUp() => rightTurn = false;
    public void leftTurn() => leftturn = true;
    public void leftturnUp() => leftturn = false;

    /// <summary>Binds a button's press and release to a pair of handlers.</summary>
    public static void Bind(Button? button, Action down, Action up)
    {
        if (button == null) return;
        // Handlers accumulate, so binding the same pair twice runs each twice per event.
        button.Pressed += down;
        button.Released += up;
    }
}
