/*
 * Builds and steps the scene that the passenger tests share. Load fills the preferences, creates
 * the engine, registers a scene builder and loads it at once; the builder sets the fields and then
 * calls the test's own callback. After that a test alternates between changing state, such as the
 * ship's place or the director's flags, and running frames. Each Load makes its own engine and
 * preferences, but the pause flag is static and has to be reset.
 */
using System.Numerics;
using HarbourFerry.Game.Mission;
using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Passengers;

/// <summary>
/// A small harbour for the passenger components: the director on "Game Manager", a ship "Player"
/// (a gravity-free rigid body with a solid box, its propulsion switched off so tests set the
/// throttle and the velocity themselves) carrying every seat point, run headless at a fixed frame.
/// </summary>
sealed class PassengerScene
{
    public const float Frame = 0.02f;

    /// <summary>
    /// These fields stay null until the scene builder runs inside Load, so they can be used from
    /// the test's callback onwards.
    /// </summary>
    public Engine Engine = null!;
    public gameManager Director = null!;
    public SceneObject Player = null!;
    public BoatController Boat = null!;
    public RigidBody Body = null!;
    public readonly Dictionary<string, SceneObject> Seats = new();

    public Scene Scene => Engine.ActiveScene!;
    public PreferenceStore Prefs => Engine.Prefs;

    public static readonly string[] SeatNames =
    {
        "Civilian_MalePoint1", "Civilian_MalePoint2", "Civilian_MalePoint3", "Civilian_MalePoint4", "Civilian_MalePoint5",
        "Civilian_FemalePoint1", "Civilian_FemalePoint2",
        "SwimmerPoint1", "SwimmerPoint2", "SwimmerPoint3", "SwimmerPoint4", "SwimmerPoint5",
    };

    public static PassengerScene Load(Action<Scene, PassengerScene> build, int sound = 1, Vector3? ship = null)
    {
        var p = new PassengerScene();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(PrefKeys.Sound, sound);
        prefs.SetInt(PrefKeys.LevelNumber, 1);
        p.Engine = new Engine(new EngineOptions { Prefs = prefs });
        p.Engine.Gravity = Vector3.Zero;
        // The flag is static and outlives a scene, so a value left by an earlier test would carry
        // over into this one.
        gameManager.isgamePause = false;
        p.Engine.Scenes.Register("GamePlay", scene =>
        {
            p.Director = scene.CreateObject(gameManager.ObjectName).AddComponent<gameManager>();
            p.Player = scene.CreateObject("Player", tag: "Player");
            p.Player.Transform.Position = ship ?? new Vector3(0f, 0f, -100f);
            p.Body = p.Player.AddComponent<RigidBody>();
            p.Body.Mass = 1000f;
            p.Body.UseGravity = false;
            p.Player.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 10f);
            p.Boat = p.Player.AddComponent<BoatController>();
            p.Boat.Enabled = false;
            for (int i = 0; i < SeatNames.Length; i++)
            {
                var seat = scene.CreateObject(SeatNames[i], p.Player);
                // Seats alternate between x -1 and 1 and step back 0.5 m each, so no two share a
                // place and a wrong seat shows up by position. Civilian_MalePoint4 has index 3 and
                // lies at (1, 1, 1.5).
                seat.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -1f : 1f, 1f, 3f - i * 0.5f);
                // A quarter turn sets the seats apart from an unrotated passenger, so the rotation
                // checks can fail if the seat's rotation isn't taken over.
                seat.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
                p.Seats[SeatNames[i]] = seat;
            }
            // Comes last, so the callback can already use the director, the ship and the seats.
            build(scene, p);
        });
        Assert.True(p.Engine.LoadSceneNow("GamePlay"));
        return p;
    }

    /// <summary>A marker object at a point.</summary>
    public static SceneObject Point(Scene scene, string name, Vector3 at, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = at;
        return o;
    }

    public void Frames(int n, float frame = Frame) => HeadlessRunner.Run(Engine, n, frame);
    /// <summary>
    /// Rounds because the division can land just under a whole number, and cutting it off would
    /// then lose a frame.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    /// <summary>Puts the ship at a point, still.</summary>
    public void ShipAt(Vector3 at)
    {
        Player.Transform.Position = at;
        Player.Transform.Rotation = Quaternion.Identity;
        Still();
    }

    /// <summary>
    /// Clears the spin as well as the speed, since a collision can leave the ship with both.
    /// </summary>
    public void Still()
    {
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
    }
}
