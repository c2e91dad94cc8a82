/*
 * Sails the ferry through timed trials in the gameplay scene and compares the measured times,
 * angles, distances and speeds with a table of tuned figures. Each row builds its own
 * HandlingTrial, so no run inherits motion from another, and the row's text selects the
 * measurement. A second test turns the ship both ways and checks direction, time and heel.
 */
namespace HarbourFerry.Game.Tests.Ship;

/// <summary>
/// The ferry's handling as tuned (docs/handling.md): a change that ruins the turn, the stop or
/// the heavy-boat pace shows here.
/// </summary>
public class HandlingTests
{
    /// <summary>
    /// The text is a key as well as a label: it must match an arm of the switch below, or the row
    /// throws. The start speed is not used for top speed, which is measured from rest.
    /// </summary>
    public static TheoryData<string, float, float, float> Figures => new()
    {
        // figure, speed at the start (m/s), expected, tolerance
        { "seconds to turn 90° at full ahead and full rudder", 2f, 6.0f, 0.6f },
        { "seconds to turn 90° at full ahead and full rudder", 4f, 5.4f, 0.6f },
        { "seconds to turn 90° at full ahead and full rudder", 6f, 4.8f, 0.6f },
        { "degrees the bow swings on after the rudder is centred", 4f, 8.2f, 3f },
        { "seconds until the swing has died", 4f, 1.4f, 0.6f },
        { "metres to stop at full astern", 4f, 4.0f, 1f },
        { "metres to stop at full astern", 8.5f, 14.6f, 2.5f },
        { "top speed at full ahead, m/s", 0f, 8.9f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_ferry_handles_as_tuned(string figure, float speed, float expected, float tolerance)
    {
        var trial = new HandlingTrial();
        // The trials that wait for an event have time limits. A ship that never completes the
        // quarter turn returns about 30 s, which fails the tolerance instead of hanging the run.
        float measured = figure switch
        {
            "seconds to turn 90° at full ahead and full rudder" => trial.TimeToQuarterTurn(speed),
            "degrees the bow swings on after the rudder is centred" => trial.SwingAfterCentring(speed).Degrees,
            "seconds until the swing has died" => trial.SwingAfterCentring(speed).Seconds,
            "metres to stop at full astern" => trial.Stopping(speed).Metres,
            "top speed at full ahead, m/s" => trial.TopSpeed(),
            _ => throw new ArgumentException(figure),
        };
        Assert.True(MathF.Abs(measured - expected) <= tolerance, $"{figure} from {speed} m/s: {measured:0.00}, expected {expected} ± {tolerance}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_rudder_turns_either_way_alike(float rudder)
    {
        var trial = new HandlingTrial();
        // This is read before the run, yet it holds as the start because TimeToQuarterTurn places
        // the ship on the same heading again.
        float start = trial.Heading;
        float t = trial.TimeToQuarterTurn(4f, rudder);
        float turned = HarbourFerry.Platform.MathX.DeltaAngle(start, trial.Heading);
        Assert.True(MathF.Sign(turned) == MathF.Sign(rudder), $"rudder {rudder} turned the bow {turned:0}°");
        // The same limits serve both directions: 5.4 ± 0.6 s, the table's figure for 4 m/s.
        Assert.InRange(t, 4.8f, 6f);
        // The y part of the hull's up vector is the cosine of its lean, so staying above cos 10°,
        // about 0.985, means a lean of less than 10° when the turn ends.
        Assert.True(trial.UpY > MathF.Cos(10f * HarbourFerry.Platform.MathX.Deg2Rad), "the hull heels over in the turn");
    }
}
