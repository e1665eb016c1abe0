using Engine.Core;
using YardDash.Game.Race.Tools;

namespace YardDash.Game.Model;

/// <summary>The tools one character may use, on the character's template; answers which tool it holds for an id.</summary>
public sealed class ToolList : Behaviour
{
    private readonly List<ToolDataObject> _toolData = [];

    public IReadOnlyList<ToolDataObject> ToolData => _toolData;

    /// <summary>Sets the character's tools; the template does this when it builds the character.</summary>
    public void SetToolData(IEnumerable<ToolDataObject> toolData)
    {
        ArgumentNullException.ThrowIfNull(toolData);
        _toolData.Clear();
        _toolData.AddRange(toolData);
    }

    /// <summary>The tool of the first entry whose tool has the id; null when no entry has it (or the entry names no tool).</summary>
    public Tool? GetToolWithID(int toolID)
    {
        foreach (var data in _toolData)
        {
            if (data.Tool.IsLive() && data.Tool.ToolID == toolID)
                return data.Tool;
        }

        return null;
    }
}
