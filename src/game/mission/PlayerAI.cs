using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The guide arrow: turns toward the points of the level's route one after another, taking the
/// next point once it is close enough to the current one, and starting again after the last.
/// </summary>
public class PlayerAI : Component
{
    public SceneObject?[] Points = [];
    public SceneObject?[] LevelOne = [];
    public SceneObject?[] Level2 = [];
    public SceneObject?[] Level3 = [];
    public SceneObject?[] Level4 = [];
    public SceneObject?[] Level5 = [];
    public SceneObject?[] Level6 = [];
    public SceneObject?[] Level7 = [];
    public SceneObject?[] Level8 = [];
    public SceneObject?[] Level9 = [];
    public SceneObject?[] Level10 = [];
    Transform? Arrow;
    Transform? targetobj;
    public float moveSpeed = 3f;
    public int rotationSpeed = 3;
    public float range = 10f;
    public float range2 = 10f;
    public float stop;
    public float distance;
    int index;
    public SceneObject? currentPoint;

    /// <summary>Position of the current point in <see cref="Points"/>.</summary>
    public int Index => index;

    protected internal override void Create()
    {
        LevelSettings();
        index = 0;
        currentPoint = Points.Length > 0 ? Points[0] : null;
        targetobj = currentPoint?.Transform;
        Arrow = Transform;
        if (currentPoint == null) Log($"guide arrow {SceneObject.Name} has no route to point along");
    }

    void LevelSettings()
    {
        var route = Prefs.GetInt(PrefKeys.LevelNumber) switch
        {
            1 => LevelOne,
            2 => Level2,
            3 => Level3,
            4 => Level4,
            5 => Level5,
            6 => Level6,
            7 => Level7,
            8 => Level8,
            9 => Level9,
            10 => Level10,
            _ => null,
        };
        if (route != null) Points = route;
        Points ??= [];
    }

    protected internal override void FrameStep()
    {
        if (Arrow == null || targetobj == null) return;
        distance = Vector3.Distance(Arrow.Position, targetobj.Position);

        if ((range <= distance && distance <= range2) || (stop < distance && distance <= range))
        {
            Turn();
        }
        else if (distance <= stop)
        {
            index = index < Points.Length - 1 ? index + 1 : 0;
            // Face the point just reached, then start turning toward the next one.
            Face(targetobj.Position);
            currentPoint = Points[index];
            targetobj = currentPoint?.Transform;
            Turn();
        }
    }

    void Face(Vector3 point)
    {
        var direction = point - Arrow!.Position;
        if (direction.LengthSquared() > 1e-12f) Arrow.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
    }

    void Turn()
    {
        if (Arrow == null || targetobj == null) return;
        var direction = targetobj.Position - Arrow.Position;
        // Standing on the point there is no way to look; keep the current heading.
        if (direction.LengthSquared() < 1e-12f) return;
        var look = MathX.LookRotation(direction, Vector3.UnitY);
        Arrow.Rotation = MathX.Slerp(Arrow.Rotation, look, rotationSpeed * Time.DeltaTime);
    }
}
