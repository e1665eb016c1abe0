using Engine.Core;

namespace Engine.Physics;

/// <summary>Which pairs of the 32 layers collide and report contacts; every pair does until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _collides = new uint[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(_collides, uint.MaxValue);

    /// <summary>Raised after a change, so cached contact pairs can be rebuilt.</summary>
    internal event Action? Changed;

    /// <summary>True while no pair of layers is kept apart, so filters can skip reading layers.</summary>
    internal bool CollidesAll { get; private set; } = true;

    public bool Collides(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    /// <summary>Makes two layers pass through each other (or collide again); the relation is symmetric.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }

        CollidesAll = Array.TrueForAll(_collides, static row => row == uint.MaxValue);
        Changed?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return !Collides(layerA, layerB);
    }

    /// <summary>The mask of layers that collide with the given one.</summary>
    public int MaskFor(int layer) => unchecked((int)_collides[layer]);

    private static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, Layers.Count - 1);
    }
}
