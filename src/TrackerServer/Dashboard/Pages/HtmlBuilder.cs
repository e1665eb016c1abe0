using System.Text;
using System.Text.Encodings.Web;

namespace TrackerServer.Dashboard.Pages;

/// <summary>
/// Writes an HTML (and inline SVG) document. Text and attribute values always go through the HTML encoder, so
/// anything a client stored is shown as text; tag and attribute names are the code's own and are checked to be
/// plain names. There is no way to add unencoded markup.
/// </summary>
internal sealed class HtmlBuilder
{
    private readonly StringBuilder _html = new(16 * 1024);
    private readonly HtmlEncoder _encoder = HtmlEncoder.Default;

    public HtmlBuilder Doctype()
    {
        _html.Append("<!DOCTYPE html>");
        return this;
    }

    /// <summary>Opens <paramref name="tag"/>; attributes with a null value are left out.</summary>
    public HtmlBuilder Open(string tag, params (string Name, string? Value)[] attributes)
    {
        StartTag(tag, attributes);
        return this;
    }

    public HtmlBuilder Close(string tag)
    {
        CheckName(tag);
        _html.Append("</").Append(tag).Append('>');
        return this;
    }

    /// <summary>An element without content or end tag (meta, input, br).</summary>
    public HtmlBuilder Void(string tag, params (string Name, string? Value)[] attributes)
    {
        StartTag(tag, attributes);
        return this;
    }

    /// <summary>An element holding only <paramref name="text"/>.</summary>
    public HtmlBuilder Element(string tag, string? text, params (string Name, string? Value)[] attributes)
    {
        StartTag(tag, attributes);
        Text(text);
        return Close(tag);
    }

    public HtmlBuilder Text(string? text)
    {
        if (!string.IsNullOrEmpty(text)) _encoder.Encode(new StringWriter(_html), text);
        return this;
    }

    /// <summary>
    /// A style element with the page's own style sheet. The sheet is a constant of the code; it must not hold
    /// '&lt;', so it can never end the element early.
    /// </summary>
    public HtmlBuilder StyleSheet(string css)
    {
        if (css.Contains('<')) throw new ArgumentException("A style sheet must not contain '<'.", nameof(css));
        _html.Append("<style>").Append(css).Append("</style>");
        return this;
    }

    /// <summary>A table row of header cells.</summary>
    public HtmlBuilder HeaderRow(params string[] headers)
    {
        Open("tr");
        foreach (var header in headers) Element("th", header, ("scope", "col"));
        return Close("tr");
    }

    /// <summary>A table row of data cells: the first <paramref name="textCells"/> are texts, the rest numbers aligned right.</summary>
    public HtmlBuilder DataRow(int textCells, params string[] cells)
    {
        Open("tr");
        for (var i = 0; i < cells.Length; i++) Element("td", cells[i], ("class", i < textCells ? null : "num"));
        return Close("tr");
    }

    public override string ToString() => _html.ToString();

    private void StartTag(string tag, (string Name, string? Value)[] attributes)
    {
        CheckName(tag);
        _html.Append('<').Append(tag);
        foreach (var (name, value) in attributes)
        {
            if (value is null) continue;
            CheckName(name);
            _html.Append(' ').Append(name).Append("=\"");
            _encoder.Encode(new StringWriter(_html), value);
            _html.Append('"');
        }
        _html.Append('>');
    }

    // Names are constants of the page code; this keeps a mistake from ever turning data into markup.
    private static void CheckName(string name)
    {
        if (name.Length == 0) throw new ArgumentException("An HTML name is empty.", nameof(name));
        foreach (var c in name)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or ':'))
                throw new ArgumentException($"'{name}' is not a plain HTML name.", nameof(name));
        }
        if (name.StartsWith("on", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"'{name}' would be an event handler; the dashboard runs no script.", nameof(name));
    }
}
