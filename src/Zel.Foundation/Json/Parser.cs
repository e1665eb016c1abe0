using System.Globalization;

namespace Zel.Foundation.Json;

/// <summary>
/// Reads JSON text one character at a time with one character of look-ahead. One parser serves one call.
/// </summary>
internal sealed class Parser(string text)
{
    /// <summary>Deep enough for any real answer, shallow enough that a worker thread's stack never runs out.</summary>
    internal const int MaxDepth = 256;

    /// <summary>
    /// Characters that end a number or bare word; CreateAsciiClasses adds white space to them.
    /// </summary>
    private const string WordBreaks = "{}[],:\"";
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    /// <summary>
    /// Boxed longs from 0 to 255, shared by all parsers so that small numbers cost no allocation.
    /// </summary>
    private static readonly object[] SmallIntegers = CreateSmallIntegers();
    /// <summary>
    /// Indexed by the number of digits after the point. Each entry is an exact double, which
    /// TryParsePlainDecimal relies on.
    /// </summary>
    private static readonly double[] PowersOfTen = [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];
    private const byte WhiteSpaceClass = 1;
    private const byte WordBreakClass = 2;
    private static readonly byte[] AsciiClasses = CreateAsciiClasses();

    private readonly string _text = text;
    private int _position;
    private int _depth;
    /// <summary>
    /// A mutable struct: were this field readonly, Get would change a copy and nothing would be
    /// remembered.
    /// </summary>
    private KeyCache _keys;
    private int _lastObjectSize = 8;
    private int _lastListSize;
    /// <summary>
    /// Scratch buffer for strings with escapes, kept between them so that it is not allocated anew
    /// for each.
    /// </summary>
    private char[] _chars = [];

    public object? ReadValue() => ValueOf(NextToken());

    /// <summary>
    /// The default arm covers the null literal and also tokens that start no value, so {"a":,"b":1}
    /// stores null under a and goes on to b.
    /// </summary>
    private object? ValueOf(Token token) => token switch
    {
        Token.STRING => ReadString(),
        Token.NUMBER => ReadNumber(),
        Token.CURLY_OPEN => ReadObject(),
        Token.SQUARED_OPEN => ReadArray(),
        Token.TRUE => BoxedTrue,
        Token.FALSE => BoxedFalse,
        _ => null,
    };

    private Dictionary<string, object?>? ReadObject()
    {
        // Each way out that returns must lower _depth again. An exception need not, because it
        // ends the parser's only call.
        Enter();
        _position++;
        // Records in a list tend to share a shape, so the last object's size is a good first capacity.
        var map = new Dictionary<string, object?>(_lastObjectSize);
        while (true)
        {
            var token = NextToken();
            switch (token)
            {
                // Reached for an unknown bare word, or when only white space was left. So "{ "
                // gives null, whereas "{" raises in SkipWhiteSpace.
                case Token.NONE:
                    _depth--;
                    return null;
                // Commas are skipped, not counted, so doubled and trailing ones are accepted.
                case Token.COMMA:
                    continue;
                case Token.CURLY_CLOSE:
                    _depth--;
                    // The cap keeps one large object from making each small one after it reserve
                    // as much room.
                    _lastObjectSize = Math.Min(map.Count, 16);
                    return map;
            }

            // The key is read as a string from wherever the token left off, quoted or not.
            var key = ReadString(isKey: true);
            if (NextToken() != Token.COLON)
            {
                _depth--;
                return null;
            }

            // NextToken only looked at the colon, so it is stepped over here.
            _position++;
            // The indexer overwrites, so the last of several equal keys wins.
            map[key] = ValueOf(NextToken());
        }
    }

    private List<object?>? ReadArray()
    {
        Enter();
        _position++;
        var list = new List<object?>(_lastListSize);
        while (true)
        {
            var token = NextToken();
            switch (token)
            {
                case Token.NONE:
                // A colon is not consumed by its token, so taking it as an element would loop for ever.
                case Token.COLON:
                    _depth--;
                    return null;
                case Token.COMMA:
                    continue;
                case Token.SQUARED_CLOSE:
                    _depth--;
                    _lastListSize = Math.Min(list.Count, 16);
                    return list;
                default:
                    // A null literal becomes a null element, and so does a malformed nested object
                    // or array; reading then resumes where the nested reader stopped.
                    list.Add(ValueOf(token));
                    break;
            }
        }
    }

    private void Enter()
    {
        // Level 256 is still read and level 257 raises. Nested values recurse, so this bound is
        // what limits stack use.
        if (++_depth > MaxDepth)
            throw new JsonReadException($"JSON nesting is deeper than {MaxDepth} levels.", _position);
    }

    private string ReadString(bool isKey = false)
    {
        // The opening character is consumed whatever it is.
        if (_position < _text.Length)
            _position++;
        var rest = _text.AsSpan(_position);
        var stop = rest.IndexOfAny('"', '\\');
        // With neither a quote nor a backslash left, the rest of the text becomes the string. An
        // enclosing object or array then raises when it looks for its next token.
        if (stop < 0)
        {
            _position = _text.Length;
            return rest.ToString();
        }

        if (rest[stop] == '"')
        {
            // No escape came before the closing quote, so the slice is the value as it stands.
            // Only keys on this path go through the cache.
            _position += stop + 1;
            return isKey ? _keys.Get(rest[..stop]) : rest[..stop].ToString();
        }

        _position += stop;
        return ReadEscapedString(rest[..stop]);
    }

    /// <summary>The slow path of <see cref="ReadString"/>: from the first backslash on, with locals for speed.</summary>
    private string ReadEscapedString(ReadOnlySpan<char> start)
    {
        var text = _text;
        var position = _position;
        // The old buffer is used only if it is longer than the prefix. Otherwise a prefix of 100
        // characters gets a buffer of 200, and a short one gets 64.
        var chars = _chars.Length > start.Length ? _chars : new char[Math.Max(64, start.Length * 2)];
        start.CopyTo(chars);
        var length = start.Length;
        while (position < text.Length)
        {
            // Each turn writes at most one character.
            if (length == chars.Length)
                Array.Resize(ref chars, chars.Length * 2);
            var c = text[position++];
            if (c == '"')
                break;
            if (c != '\\')
            {
                chars[length++] = c;
                continue;
            }

            if (position >= text.Length)
                break;
            c = text[position++];
            // An escape not listed here adds nothing, so a\qb reads as ab.
            switch (c)
            {
                case '"' or '\\' or '/':
                    chars[length++] = c;
                    break;
                case 'b':
                    chars[length++] = '\b';
                    break;
                case 'f':
                    chars[length++] = '\f';
                    break;
                case 'n':
                    chars[length++] = '\n';
                    break;
                case 'r':
                    chars[length++] = '\r';
                    break;
                case 't':
                    chars[length++] = '\t';
                    break;
                case 'u':
                    // ReadUnicodeEscape works on the field, so the local position is written back
                    // before the call and reloaded after it.
                    _position = position;
                    chars[length++] = ReadUnicodeEscape();
                    position = _position;
                    break;
            }
        }

        _position = position;
        // Keeps a buffer that has grown for the next string; the returned string holds its own
        // copy.
        _chars = chars;
        return new string(chars, 0, length);
    }

    /// <summary>
    /// Reads four hex digits as one UTF-16 unit: 0041 gives 4 * 16 + 1 = 65, the letter A. A
    /// character outside the basic plane arrives as two escapes, each adding its half of the
    /// surrogate pair.
    /// </summary>
    private char ReadUnicodeEscape()
    {
        if (_position + 4 > _text.Length)
            throw new JsonReadException("The text ends inside a \\u escape.", _text.Length);
        var value = 0;
        for (var i = 0; i < 4; i++)
        {
            var digit = HexValue(_text[_position + i]);
            if (digit < 0)
                throw new JsonReadException($"The \\u escape '{_text.AsSpan(_position, 4)}' is not hexadecimal.", _position);
            value = (value << 4) | digit;
        }

        _position += 4;
        return (char)value;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// A point in the word decides for double; without one the result is a long, so 1e3 gives the
    /// long 1000 through the general parser. If that parser fails too, it leaves 0, as for 12abc or
    /// an integer too large for a long.
    /// </summary>
    private object ReadNumber()
    {
        var start = _position;
        _position = WordEnd(start);
        var word = _text.AsSpan(start, _position - start);
        if (word.Contains('.'))
        {
            if (!TryParsePlainDecimal(word, out var real))
                double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out real);
            return real;
        }

        if (!TryParsePlainInteger(word, out var integer))
            long.TryParse(word, NumberStyles.AllowLeadingSign | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out integer);
        return integer is >= 0 and < 256 ? SmallIntegers[integer] : integer;
    }

    /// <summary>The common case of up to 18 digits with an optional minus, without the general parser.</summary>
    private static bool TryParsePlainInteger(ReadOnlySpan<char> word, out long value)
    {
        value = 0;
        var negative = word.Length > 0 && word[0] == '-';
        var digits = negative ? word[1..] : word;
        // Eighteen digits stay below the largest long, so the loop needs no overflow check.
        if (digits.Length is 0 or > 18)
            return false;
        foreach (var c in digits)
        {
            var digit = c - '0';
            // The cast turns negative differences into huge values, so one comparison rejects
            // characters on both sides of the digits.
            if ((uint)digit > 9)
                return false;
            value = value * 10 + digit;
        }

        if (negative)
            value = -value;
        return true;
    }

    /// <summary>
    /// Up to 15 digits around one point, without an exponent: the digits and the power of ten are both exact
    /// doubles, so one division gives the correctly rounded value, as the general parser would.
    /// </summary>
    private static bool TryParsePlainDecimal(ReadOnlySpan<char> word, out double value)
    {
        value = 0;
        var negative = word.Length > 0 && word[0] == '-';
        var digits = negative ? word[1..] : word;
        // The length includes the point, so 16 characters mean at most 15 digits, which a double
        // holds exactly.
        if (digits.Length is < 2 or > 16)
            return false;
        long mantissa = 0;
        var point = -1;
        for (var i = 0; i < digits.Length; i++)
        {
            var c = digits[i];
            if (c == '.')
            {
                if (point >= 0)
                    return false;
                point = i;
                continue;
            }

            var digit = c - '0';
            if ((uint)digit > 9)
                return false;
            mantissa = mantissa * 10 + digit;
        }

        // Requires a point with a digit on each side; forms such as -.5 or 5. go to the general
        // parser.
        if (point <= 0 || point == digits.Length - 1)
            return false;
        // For 12.375 the mantissa is 12375 and the point is at index 2 of 6 characters, so the
        // divisor is PowersOfTen[3] and the result 12375 / 1000.
        value = mantissa / PowersOfTen[digits.Length - 1 - point];
        // Negating after the division keeps the sign of -0.0, which an integer mantissa would
        // lose.
        if (negative)
            value = -value;
        return true;
    }

    private Token NextToken()
    {
        SkipWhiteSpace();
        if (_position >= _text.Length)
            return Token.NONE;
        switch (_text[_position])
        {
            case '{':
                return Token.CURLY_OPEN;
            case '}':
                _position++;
                return Token.CURLY_CLOSE;
            case '[':
                return Token.SQUARED_OPEN;
            case ']':
                _position++;
                return Token.SQUARED_CLOSE;
            case ',':
                _position++;
                return Token.COMMA;
            case '"':
                return Token.STRING;
            case ':':
                return Token.COLON;
            case '-' or (>= '0' and <= '9'):
                return Token.NUMBER;
        }

        // Any other character starts a bare word, consumed whether known or not. The match is
        // case-sensitive, so True yields NONE.
        var start = _position;
        _position = WordEnd(start);
        var word = _text.AsSpan(start, _position - start);
        return word switch
        {
            "true" => Token.TRUE,
            "false" => Token.FALSE,
            "null" => Token.NULL,
            _ => Token.NONE,
        };
    }

    /// <summary>Skips white space; looking for a token where the text has already ended is a failure.</summary>
    private void SkipWhiteSpace()
    {
        if (_position >= _text.Length)
            throw new JsonReadException("The JSON text ends where another character is needed.", _position);
        while (_position < _text.Length && IsWhiteSpace(_text[_position]))
            _position++;
    }

    private int WordEnd(int start)
    {
        var end = start;
        while (end < _text.Length && !IsWordBreak(_text[end]))
            end++;
        return end;
    }

    private static bool IsWordBreak(char c) => c < 128 ? (AsciiClasses[c] & WordBreakClass) != 0 : char.IsWhiteSpace(c);

    private static bool IsWhiteSpace(char c) => c < 128 ? (AsciiClasses[c] & WhiteSpaceClass) != 0 : char.IsWhiteSpace(c);

    private static byte[] CreateAsciiClasses()
    {
        var classes = new byte[128];
        for (var c = 0; c < classes.Length; c++)
        {
            // White space carries both flags because it ends a word as well as being skipped
            // between tokens.
            if (char.IsWhiteSpace((char)c))
                classes[c] = WhiteSpaceClass | WordBreakClass;
            else if (WordBreaks.Contains((char)c))
                classes[c] = WordBreakClass;
        }

        return classes;
    }

    private static object[] CreateSmallIntegers()
    {
        var boxes = new object[256];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = (long)i;
        return boxes;
    }
}
