using System.Collections;

namespace YardDash.Game.Race.Tools;

/// <summary>A tool that works until it is told to stop; the character completes it when casting ends.</summary>
public interface IChannel
{
    bool IsChanneling { get; set; }

    /// <summary>The routine that works the obstacle while channelling; none for a tool without one.</summary>
    IEnumerator? ChannelRoutine();

    void CompleteChanneling(bool withInterrupt);
}
