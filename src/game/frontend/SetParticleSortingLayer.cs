using HarbourFerry.Platform;

namespace HarbourFerry.Game.Frontend;

/// <summary>Puts its object's particle effect on a named sorting layer.</summary>
public class SetParticleSortingLayer : Component
{
    public string sortingLayerName = "Default";

    protected internal override void Start()
    {
        var emitter = GetComponent<ParticleEmitter>();
        if (emitter != null) emitter.Renderer.SortingLayerName = sortingLayerName;
    }
}
