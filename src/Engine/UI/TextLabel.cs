using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Text drawn in its rect: a font size in canvas units, an alignment, a colour, an optional drop shadow, and rich
/// text (<c>&lt;b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>) parsed into runs. The layout is measured with the world's
/// <see cref="UiRoot.TextMeasurer"/> and kept until the text, the style, the rect or the measurer change.
/// </summary>
public sealed class TextLabel : Graphic
{
    private readonly List<TextRun> _runs = [];
    private readonly TextLayout _layout = new();
    private string _text = string.Empty;
    private float _fontSize = 32f;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _richText = true;
    private bool _bold;
    private bool _wordWrap;
    private float _lineSpacing = 1f;
    private Color _shadowColor = Color.Clear;
    private Vector2 _shadowOffset = new(2f, -2f);
    private bool _runsDirty = true;
    private bool _layoutDirty = true;
    private Rect _layoutRect;
    private int _layoutMeasurerVersion = -1;
    private ITextMeasurer? _layoutMeasurer;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value)
                return;
            _text = value;
            _runsDirty = true;
            Changed();
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Set(ref _fontSize, value);
        }
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Whether markup is parsed; without it the text is shown exactly as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            _runsDirty = true;
            Changed();
        }
    }

    /// <summary>Bold for the whole label (markup can add bold, not remove it).</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Break lines at spaces to fit the rect's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>A drop shadow drawn under the text; fully transparent means none.</summary>
    public Color ShadowColor
    {
        get => _shadowColor;
        set => Set(ref _shadowColor, value);
    }

    /// <summary>The shadow's offset in canvas units (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => Set(ref _shadowOffset, value);
    }

    /// <summary>The styled runs of the text (one plain run when rich text is off).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsDirty)
            {
                _runsDirty = false;
                _runs.Clear();
                if (_richText)
                    RichTextParser.Parse(_text, _runs);
                else if (_text.Length > 0)
                    _runs.Add(new TextRun(_text, false, null));
            }

            return _runs;
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string DisplayText
    {
        get
        {
            var runs = Runs;
            return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
        }
    }

    /// <summary>The lines and runs placed in the rect (local units), laid out again only when something changed.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            var ui = UiRoot.For(World);
            var measurer = ui.TextMeasurer;
            if (_layoutDirty || rect != _layoutRect || measurer != _layoutMeasurer || ui.TextMeasurerVersion != _layoutMeasurerVersion)
            {
                _layout.Build(Runs, measurer, _fontSize, _bold, _lineSpacing, rect, _alignment, _wordWrap);
                _layoutDirty = false;
                _layoutRect = rect;
                _layoutMeasurer = measurer;
                _layoutMeasurerVersion = ui.TextMeasurerVersion;
            }

            return _layout;
        }
    }

    /// <summary>The size the text needs on one line per line break (no wrapping), in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var layout = new TextLayout();
            layout.Build(Runs, UiRoot.For(World).TextMeasurer, _fontSize, _bold, _lineSpacing, default, _alignment, wrap: false);
            return layout.Size;
        }
    }

    /// <summary>Appends the runs in screen pixels with their final colours (markup colour or label colour, tint, group alpha).</summary>
    public void GetScreenRuns(List<ScreenTextRun> into)
    {
        var layout = Layout;
        var rect = RectTransform;
        var scale = rect.LossyScale.Y;
        var baseColor = DrawColor;
        for (var i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            var color = run.Color is { } markup ? new Color(markup.R, markup.G, markup.B, markup.A * baseColor.A) * Tint.WithAlpha(1f) : baseColor;
            var topLeft = rect.TransformPoint(new Vector3(run.TopLeft, 0f));
            into.Add(new ScreenTextRun(run.Text, run.Bold, color, new Vector2(topLeft.X, topLeft.Y), _fontSize * scale, layout.LineHeight * scale, run.Width * rect.LossyScale.X));
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _layoutDirty = true;
        MarkVisualChanged();
    }
}
