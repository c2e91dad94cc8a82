using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>Removes its own object a set time after it starts (0: at the end of its first frame).</summary>
public class destroyThis : Component
{
    public float Destroytime;

    protected internal override void Start() => Remove(SceneObject, Destroytime);
}
