namespace Zel.Stats;

/// <summary>Raised when a bound (minimum or maximum) is asked for with a type that has none.</summary>
public sealed class CustomStatException(string typeName) : Exception(string.Format(MessageFormat, typeName))
{
    public const string MessageFormat = "Given Type: {0} is NOT numerical";
}
