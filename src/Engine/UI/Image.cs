namespace Engine.UI;

/// <summary>A sprite (or, without one, a plain rectangle) drawn over its rect in its colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value)
                return;
            _sprite = value;
            MarkVisualChanged();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            MarkVisualChanged();
        }
    }

    /// <summary>Draw the sprite at its own proportions, centred in the rect.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            MarkVisualChanged();
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
            RectTransform.Size = new System.Numerics.Vector2(_sprite.Width, _sprite.Height);
    }
}
