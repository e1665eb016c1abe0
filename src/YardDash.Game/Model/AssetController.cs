using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.UI;
using Zel.Foundation.Utils;

namespace YardDash.Game.Model;

/// <summary>
/// The index of all the game's tools: the tool data in the game's order and, built once when the singleton wakes,
/// a map from each tool kind to the ids of the tools of that kind.
/// </summary>
public sealed class AssetController : SingletonBehaviour<AssetController>
{
    private readonly List<ToolDataObject> _tools = [];
    private readonly OrderedDictionary<ToolTypes, List<int>> _toolTypeDictionary = [];
    private bool _indexed;

    public IReadOnlyList<ToolDataObject> Tools => _tools;

    /// <summary>The kinds in the order their first tool appears, each with its tools' ids in list order (repeats kept).</summary>
    internal IReadOnlyDictionary<ToolTypes, List<int>> ToolTypeDictionary => _toolTypeDictionary;

    /// <summary>Sets the game's tools. The scene does this when it builds the controller, before it wakes; the index is built once, on waking.</summary>
    public void SetTools(IEnumerable<ToolDataObject> tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        if (_indexed)
            throw new InvalidOperationException("The tools of the AssetController are indexed when it wakes and cannot change afterwards.");
        _tools.Clear();
        _tools.AddRange(tools);
    }

    /// <summary>
    /// The kind of the tool with the id: the first kind, in index order, whose ids contain it.
    /// Throws <see cref="KeyNotFoundException"/> naming the id and the registered ids when no registered tool has
    /// it; callers pass only ids that came from the registered tools.
    /// </summary>
    public ToolTypes GetToolTypeOfToolWithId(int id)
    {
        foreach (var (kind, ids) in _toolTypeDictionary)
        {
            if (ids.Contains(id))
                return kind;
        }

        throw new KeyNotFoundException(string.Format(
            CultureInfo.InvariantCulture,
            "No registered tool has the id {0}; the registered tool ids are: {1}.",
            id,
            _toolTypeDictionary.Count == 0 ? "none" : string.Join(", ", _toolTypeDictionary.Values.SelectMany(static ids => ids))));
    }

    /// <summary>The icon of the first tool with the id; null when no registered tool has it (or its data has no icon).</summary>
    public Sprite? GetToolIcon(int toolId)
    {
        foreach (var data in _tools)
        {
            if (data.Tool.IsLive() && data.Tool.ToolID == toolId)
                return data.Icon;
        }

        return null;
    }

    protected override void OnAwake()
    {
        if (_indexed)
            return;
        _indexed = true;
        for (var i = 0; i < _tools.Count; i++)
        {
            var tool = _tools[i].Tool;
            if (!tool.IsLive())
            {
                EngineLog.Current.Error(string.Format(CultureInfo.InvariantCulture, "AssetController: the tool data at index {0} names no tool; it is left out of the tool index.", i));
                continue;
            }

            if (_toolTypeDictionary.TryGetValue(tool.ToolType, out var ids))
                ids.Add(tool.ToolID);
            else
                _toolTypeDictionary.Add(tool.ToolType, [tool.ToolID]);
        }
    }
}
