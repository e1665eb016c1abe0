using Engine.Core;
using Engine.Mathematics;
using Engine.UI;

namespace YardDash.Game.Ui;

/// <summary>
/// One button of the tool bar, on the button template beside the engine's <see cref="Button"/>: its click raises
/// <see cref="Selected"/> with the tool's id; its background shows whether the tool is selected, its tint whether
/// a switch is possible. The template sets the images.
/// </summary>
public sealed class ToolButton : Behaviour
{
    /// <summary>The tint while a switch is refused; the button stays clickable.</summary>
    public static readonly Color LockedTint = new(0.8f, 0.8f, 0.8f, 1f);

    private int _id;
    private Sprite? _inActiveSprite;
    private Sprite? _activeSprite;

    /// <summary>Raised on a click with the button's tool id.</summary>
    public event Action<int>? Selected;

    /// <summary>The button's background image.</summary>
    public Image? Image { get; set; }

    /// <summary>The image that shows the tool's picture.</summary>
    public Image? ToolImage { get; set; }

    /// <summary>The small label that shows the button's key, when the template has one.</summary>
    public TextLabel? KeyHint { get; set; }

    public int Id => _id;

    /// <summary>The engine button whose click this button answers (on the same object).</summary>
    public Button? Button => GetComponent<Button>();

    public void Init(int id, Sprite? inactiveSprite, Sprite? activeSprite, Sprite? toolSprite)
    {
        _id = id;
        _inActiveSprite = inactiveSprite;
        _activeSprite = activeSprite;
        if (ToolImage is not null)
            ToolImage.Sprite = toolSprite;
    }

    public void OnClick() => Selected?.Invoke(_id);

    /// <summary>The selected background when true, the other one otherwise.</summary>
    public void Toggle(bool state)
    {
        if (Image is not null)
            Image.Sprite = state ? _activeSprite : _inActiveSprite;
    }

    public void ToggleById(int toolId) => Toggle(toolId == _id);

    public void ToggleInteractable(bool state)
    {
        if (Image is not null)
            Image.Color = state ? Color.White : LockedTint;
    }

    protected override void Awake() => Button?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(OnClick);
}
