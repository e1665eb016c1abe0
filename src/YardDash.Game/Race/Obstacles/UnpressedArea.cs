using System.Numerics;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// The x–z rectangle around a mud piece's vertices still above the ground, as of its last walk at a given pose
/// version. A hit farther than the press radius from it cannot press anything: every vertex in it is at least as far.
/// </summary>
internal sealed class UnpressedArea
{
    private Vector2 _min;
    private Vector2 _max;
    private bool _any;
    private int _version = -1;

    public bool OutOfReach(int version, Vector2 centre, float radius)
    {
        if (version != _version)
            return false;
        if (!_any)
            return true;
        var nearest = Vector2.Clamp(centre, _min, _max);
        return Vector2.Distance(centre, nearest) >= radius;
    }

    public void Begin()
    {
        _min = new Vector2(float.PositiveInfinity);
        _max = new Vector2(float.NegativeInfinity);
        _any = false;
        _version = -1;
    }

    public void Add(Vector2 xz)
    {
        _min = Vector2.Min(_min, xz);
        _max = Vector2.Max(_max, xz);
        _any = true;
    }

    public void End(int version) => _version = version;
}
