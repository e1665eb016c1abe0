using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using YardDash.Game.Model;

namespace YardDash.Game.Ui;

/// <summary>
/// The tool bar: one <see cref="ToolButton"/> per registered tool, the selected one highlighted. A click on
/// another tool while <see cref="CanSwitch"/> holds selects it and announces it through the static
/// <see cref="ToolWithIDSelected"/>. Keys 1, 2, 3, … press the buttons in bar order through the engine button's
/// own press and click, so a key looks and acts like the mouse.
/// </summary>
public sealed class ActionBar : Behaviour
{
    private readonly List<ToolDataObject> _toolData = [];
    private readonly List<ToolButton> _toolButtons = [];
    private readonly Action _refresh;
    private int _currentToolId;

    public ActionBar() => _refresh = Refresh;

    /// <summary>Raised with the id of a newly selected tool.</summary>
    public static event Action<int>? ToolWithIDSelected
    {
        add => ActionBarSignals.Current.ToolWithIdSelected += value;
        remove => ActionBarSignals.Remove(static (s, v) => s.ToolWithIdSelected -= v, value);
    }

    /// <summary>Raised after <see cref="ToolWithIDSelected"/> with the kind of the selected tool.</summary>
    public static event Action<ToolTypes>? ToolTypeSelected
    {
        add => ActionBarSignals.Current.ToolTypeSelected += value;
        remove => ActionBarSignals.Remove(static (s, v) => s.ToolTypeSelected -= v, value);
    }

    /// <summary>The single refresh slot: the bar fills it when initialized and empties it when disposed.</summary>
    public static Action? onSwitchStatusChanged
    {
        get => ActionBarSignals.Current.OnSwitchStatusChanged;
        set => ActionBarSignals.Current.OnSwitchStatusChanged = value;
    }

    /// <summary>
    /// Whether the player may switch tools: false while the player character uses a tool and after it finished.
    /// Every write, changed or not, refreshes the bar's tint.
    /// </summary>
    public static bool CanSwitch
    {
        get => ActionBarSignals.Current.CanSwitch;
        set
        {
            var signals = ActionBarSignals.Current;
            signals.CanSwitch = value;
            signals.OnSwitchStatusChanged?.Invoke();
        }
    }

    /// <summary>The transform under which the buttons are created.</summary>
    public Transform? Content { get; set; }

    /// <summary>The button template; its root carries a <see cref="ToolButton"/> and an engine <see cref="Button"/>.</summary>
    public Template? ToolButtonPrefab { get; set; }

    public IReadOnlyList<ToolDataObject> ToolData => _toolData;

    public IReadOnlyList<ToolButton> ToolButtons => _toolButtons;

    public int CurrentToolId => _currentToolId;

    /// <summary>Builds the bar anew from the tools and highlights <paramref name="toolType"/>, whose value is its tool's id.</summary>
    public void Init(IReadOnlyList<ToolDataObject> toolData, ToolTypes toolType)
    {
        ArgumentNullException.ThrowIfNull(toolData);
        DestroyButtons();
        _currentToolId = (int)toolType;
        _toolData.Clear();
        _toolData.AddRange(toolData);
        if (ToolButtonPrefab is null)
            throw new InvalidOperationException("The ActionBar has no tool button template; the scene sets ToolButtonPrefab before the bar is initialized.");
        foreach (var data in _toolData)
        {
            // Data that names no tool has no id to select; the tool index leaves it out too.
            if (!data.Tool.IsLive())
                continue;
            var button = ToolButtonPrefab.Instantiate<ToolButton>(Content ?? Transform);
            button.Init(data.Tool.ToolID, data.InActiveSprite, data.ActiveSprite, data.Icon);
            button.Selected += OnToolSelected;
            AssignKey(button, _toolButtons.Count);
            _toolButtons.Add(button);
        }

        onSwitchStatusChanged = _refresh;
        HighlightById(_currentToolId);
    }

    /// <summary>Lets go of the buttons, empties the refresh slot and destroys the buttons.</summary>
    public void Dispose()
    {
        foreach (var button in _toolButtons)
            button.Selected -= OnToolSelected;
        onSwitchStatusChanged = null;
        DestroyButtons();
    }

    private void OnToolSelected(int id)
    {
        if (id == _currentToolId || !CanSwitch)
            return;
        _currentToolId = id;
        HighlightById(id);
        var signals = ActionBarSignals.Current;
        signals.ToolWithIdSelected?.Invoke(id);
        signals.ToolTypeSelected?.Invoke(AssetController.Instance!.GetToolTypeOfToolWithId(id));
    }

    private void Refresh()
    {
        var canSwitch = CanSwitch;
        foreach (var button in _toolButtons)
            button.ToggleInteractable(canSwitch);
    }

    private void HighlightById(int id)
    {
        foreach (var button in _toolButtons)
            button.ToggleById(id);
    }

    private void DestroyButtons()
    {
        foreach (var button in _toolButtons)
        {
            if (button.IsLive())
                Destroy(button.GameObject);
        }

        _toolButtons.Clear();
    }

    /// <summary>Keys 1 to 9 in bar order; the key's button is pressed and clicked by the engine button itself.</summary>
    private static void AssignKey(ToolButton button, int index)
    {
        if (index > 8 || button.Button is null)
            return;
        var shortcut = button.GetComponent<KeyShortcut>() ?? button.GameObject.AddComponent<KeyShortcut>();
        shortcut.Key = Key.Alpha1 + index;
        if (button.KeyHint is not null)
            button.KeyHint.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
    }
}
