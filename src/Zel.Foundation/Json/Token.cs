/*
 * Numbers the JSON token kinds, giving each bracket direction and literal its own value.
 */
namespace Zel.Foundation.Json;

/// <summary>The tokens of the reader.</summary>
internal enum Token
{
    /// <summary>
    /// Zero makes this the value of a default Token.
    /// </summary>
    NONE = 0,
    CURLY_OPEN = 1,
    CURLY_CLOSE = 2,
    SQUARED_OPEN = 3,
    SQUARED_CLOSE = 4,
    COLON = 5,
    COMMA = 6,
    STRING = 7,
    NUMBER = 8,
    TRUE = 9,
    FALSE = 10,
    NULL = 11,
}
