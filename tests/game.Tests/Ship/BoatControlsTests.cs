/*
 * Checks that the throttle and rudder handlers of BoatControls write the right inputs to the ship,
 * and that its button flags follow presses and releases. Rig loads a scene with or without a ship
 * and runs one frame, so that the controls have started before a handler is called. The tests then
 * call the handlers directly, by reflection or through a bound Button, and read the ship's inputs,
 * the flags and the log.
 */
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Ship;

public class BoatControlsTests
{
    sealed class Rig
    {
        public readonly Engine Engine = new(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        public BoatControls Controls = null!;
        public BoatController Boat = null!;

        public Rig(bool withPlayer = true)
        {
            Engine.Scenes.Register("GamePlay", scene =>
            {
                if (withPlayer)
                {
                    var player = scene.CreateObject("Player", tag: "Player");
                    player.AddComponent<RigidBody>();
                    Boat = player.AddComponent<BoatController>();
                }
                Controls = scene.CreateObject("Controls").AddComponent<BoatControls>();
            });
            Engine.LoadSceneNow("GamePlay");
            HeadlessRunner.Run(Engine, 1, 0.02f);
        }

        /// <summary>
        /// Skipping the entries that were there before leaves what the handler under test wrote.
        /// </summary>
        public List<string> LogSince(int count) => Engine.RecentLog.Skip(count).ToList();
    }

    /// <summary>
    /// The columns are the handler, the motor, steer and canControl values expected after it, and
    /// its exact log lines. In the rudder rows a motor of 0.25 is the value set beforehand, so it
    /// means unchanged. In the throttle rows the steer column is not read.
    /// </summary>
    public static TheoryData<string, float, float, bool, string[]> Handlers => new()
    {
        { nameof(BoatControls.OnRaceDown), 1f, 0f, false, new[] { " OnRaceDown ", "1" } },
        { nameof(BoatControls.OnRaceUp), 0f, 0f, true, new[] { " OnRaceUp " } },
        { nameof(BoatControls.OnBrakeDown), -1f, 0f, true, new[] { " OnBrakeDown " } },
        { nameof(BoatControls.OnBrakeUp), 0f, 0f, true, new[] { " OnBrakeUp " } },
        { nameof(BoatControls.rightPointerdown), 0.25f, 1f, false, new[] { "rightdown" } },
        { nameof(BoatControls.rightup), 0.25f, 0f, true, new[] { "rightup" } },
        { nameof(BoatControls.leftdown), 0.25f, -1f, false, Array.Empty<string>() },
        { nameof(BoatControls.leftup), 0.25f, 0f, true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void HandlerSetsItsInputAndLogs(string handler, float motor, float steer, bool canControl, string[] log)
    {
        var rig = new Rig();
        // A throttle handler must overwrite this; a rudder handler must leave it.
        rig.Boat.motor = 0.25f;
        rig.Boat.steer = 0.5f;
        int before = rig.Engine.RecentLog.Count;
        typeof(BoatControls).GetMethod(handler)!.Invoke(rig.Controls, null);
        Assert.Equal(motor, rig.Boat.motor);
        // Throttle handlers are told apart by name and must leave the rudder at its preset 0.5.
        // The remaining handlers must match the steer column.
        if (handler.Contains("Race") || handler.Contains("Brake")) Assert.Equal(0.5f, rig.Boat.steer);
        else Assert.Equal(steer, rig.Boat.steer);
        Assert.Equal(canControl, rig.Boat.canControl);
        // The whole list is compared, so spaces, order and extra lines matter, and the two left
        // handlers must log nothing.
        Assert.Equal(log, rig.LogSince(before));
    }

    [Fact]
    public void RaceHeldBrakePressedRaceReleasedStops()
    {
        var rig = new Rig();
        rig.Controls.OnRaceDown();
        Assert.Equal(1f, rig.Boat.motor);
        rig.Controls.OnBrakeDown();
        Assert.Equal(-1f, rig.Boat.motor);
        // Letting go of race sets the motor to 0 although brake is still held: the last event
        // decides the throttle, while each flag follows its own button.
        rig.Controls.OnRaceUp();
        Assert.Equal(0f, rig.Boat.motor);
        Assert.True(rig.Controls.brakeDown);
        Assert.False(rig.Controls.raceDown);
    }

    [Fact]
    public void FlagsMirrorTheButtons()
    {
        var rig = new Rig();
        rig.Controls.OnRaceDown();
        rig.Controls.OnBrakeDown();
        // Some names differ little: turnRight and leftTurn are methods, and they set the flags
        // rightTurn and leftturn.
        rig.Controls.turnRight();
        rig.Controls.leftTurn();
        Assert.True(rig.Controls.raceDown && rig.Controls.brakeDown && rig.Controls.rightTurn && rig.Controls.leftturn);
        rig.Controls.OnRaceUp();
        rig.Controls.OnBrakeUp();
        rig.Controls.rightTurnUp();
        rig.Controls.leftturnUp();
        Assert.False(rig.Controls.raceDown || rig.Controls.brakeDown || rig.Controls.rightTurn || rig.Controls.leftturn);
        // The turn flags never touch the rudder.
        Assert.Equal(0f, rig.Boat.steer);
    }

    [Fact]
    public void StartClearsTheFlags()
    {
        var engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        BoatControls? controls = null;
        engine.Scenes.Register("GamePlay", scene =>
        {
            // This object carries the name Player but no tag, and the controls must still find its
            // ship.
            scene.CreateObject("Player").AddComponent<BoatController>();
            controls = scene.CreateObject("Controls").AddComponent<BoatControls>();
            // The flags are set while the scene is being built, before the first frame, so
            // clearing them has to happen at the start.
            controls.raceDown = controls.brakeDown = controls.rightTurn = controls.leftturn = true;
        });
        engine.LoadSceneNow("GamePlay");
        HeadlessRunner.Run(engine, 1, 0.02f);
        Assert.False(controls!.raceDown || controls.brakeDown || controls.rightTurn || controls.leftturn);
        Assert.NotNull(controls.Ship);
    }

    [Fact]
    public void ButtonsBoundToTheHandlersDriveTheShip()
    {
        var rig = new Rig();
        var race = rig.Engine.ActiveScene!.CreateObject("Race").AddComponent<Button>();
        // Bind takes the press handler first and the release handler second.
        BoatControls.Bind(race, rig.Controls.OnRaceDown, rig.Controls.OnRaceUp);
        race.Press();
        Assert.Equal(1f, rig.Boat.motor);
        race.Release();
        Assert.Equal(0f, rig.Boat.motor);
    }

    [Fact]
    public void WithoutAShipTheHandlersSayOnceAndDoNothing()
    {
        var rig = new Rig(withPlayer: false);
        rig.Controls.OnRaceDown();
        // A second handler call without a ship must not repeat the message, while the flag from
        // the first call is still set.
        rig.Controls.leftdown();
        Assert.True(rig.Controls.raceDown);
        Assert.Single(rig.Engine.RecentLog, l => l.Contains("no \"Player\""));
    }
}
