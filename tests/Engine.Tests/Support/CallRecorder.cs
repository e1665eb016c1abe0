namespace Engine.Tests.Support;

/// <summary>Collects lifecycle calls as "name:call" strings, in order.</summary>
public sealed class CallRecorder
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    public void Clear() => Calls.Clear();
}
