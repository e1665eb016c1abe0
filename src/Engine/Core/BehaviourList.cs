namespace Engine.Core;

/// <summary>
/// The behaviours that receive one kind of update call, in the order they started. Removal leaves a hole that is
/// swept after the walk, and additions during a walk land past its end, so callbacks can add and remove freely.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slots[slot] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        behaviour.Slots[slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.Slots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        behaviour.Slots[slot] = -1;
        _holes++;
    }

    /// <summary>
    /// Calls every behaviour in the list as it stood when the walk began. The call type is a struct so the call
    /// inlines; one try block covers the whole walk and a failing call is logged and skipped.
    /// </summary>
    public void Walk<TCall>(Logging.EngineLog log) where TCall : struct, IBehaviourCall
    {
        _walking++;
        var end = _count;
        var i = 0;
        while (i < end)
        {
            try
            {
                for (; i < end; i++)
                {
                    var behaviour = _items[i];
                    if (behaviour is not null)
                        default(TCall).Call(behaviour);
                }
            }
            catch (Exception e)
            {
                var failed = _items[i];
                log.Exception(e, $"{failed?.GetType().Name}.{default(TCall).Name} on '{failed?.Name}'");
                i++;
            }
        }

        _walking--;
        if (_walking == 0 && _holes > 0)
            Sweep();
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var behaviour = _items[read];
            if (behaviour is null)
                continue;
            behaviour.Slots[slot] = write;
            _items[write++] = behaviour;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
