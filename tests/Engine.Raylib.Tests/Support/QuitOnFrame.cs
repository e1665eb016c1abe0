using Engine.Core;

namespace Engine.Raylib.Tests.Support;

/// <summary>Asks its world to quit during a given frame and notes its own quit call.</summary>
public sealed class QuitOnFrame : Behaviour
{
    private int _frames;

    public int Frame { get; set; } = 1;

    public bool QuitCalled { get; private set; }

    protected override void Update()
    {
        if (++_frames == Frame)
            World.Quit();
    }

    protected override void OnApplicationQuit() => QuitCalled = true;
}
