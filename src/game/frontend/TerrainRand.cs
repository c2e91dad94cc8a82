using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Scattering settings kept with the scene for authoring; it does nothing while the game runs.</summary>
public class TerrainRand : Component
{
    public SceneObject? template;
    public int count = 1000;
    public float randomRotationX;
    public float randomRotationY;
    public float randomRotationZ;
}
