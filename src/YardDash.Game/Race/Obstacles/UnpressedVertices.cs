using System.Numerics;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// A mud piece's vertices still above the ground, with their world x–z and the rectangle around them, as of the
/// piece's last walk at a given pose version: at that pose they are what a hit can press, where they were.
/// A hit farther than the press radius from the rectangle cannot press anything: every vertex in it is at least as far.
/// </summary>
internal sealed class UnpressedVertices
{
    private int[] _indices = [];
    private Vector2[] _xz = [];
    private Vector2 _min;
    private Vector2 _max;
    private int _version = -1;

    public int Count { get; private set; }

    public bool IsCurrent(int version) => version == _version;

    public bool OutOfReach(Vector2 centre, float radius)
    {
        if (Count == 0)
            return true;
        var nearest = Vector2.Clamp(centre, _min, _max);
        return Vector2.Distance(centre, nearest) >= radius;
    }

    public (int Index, Vector2 Xz) At(int k) => (_indices[k], _xz[k]);

    /// <summary>Starts a new list; entries read with <see cref="At"/> stay readable until added back at or before their place.</summary>
    public void Begin(int vertexCount)
    {
        if (_indices.Length < vertexCount)
        {
            _indices = new int[vertexCount];
            _xz = new Vector2[vertexCount];
        }

        Count = 0;
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
        _version = -1;
    }

    public void Add(int index, Vector2 xz)
    {
        _indices[Count] = index;
        _xz[Count] = xz;
        Count++;
        _min = Vector2.Min(_min, xz);
        _max = Vector2.Max(_max, xz);
    }

    public void End(int version) => _version = version;

    /// <summary>Forgets the walk: the vertices were replaced.</summary>
    public void Forget() => _version = -1;
}
