using Tolvo.Engine;

namespace Project.Utility;

/// <summary>Puts the particles of its object's particle system into sorting layer 8, above the table.</summary>
public sealed class ParticleSortLayerScript : Component
{
    public const int SORTING_LAYER = 8;

    protected override void Awake()
    {
        var renderer = GetComponent<ParticleSystemRenderer>();
        if (renderer is not null)
            renderer.sortingLayerID = SORTING_LAYER;
    }
}
