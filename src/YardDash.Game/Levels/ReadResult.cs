using System.Diagnostics.CodeAnalysis;

namespace YardDash.Game.Levels;

/// <summary>The outcome of reading a level file or the level list: the value, or the one error that stopped the read.</summary>
public sealed class ReadResult<T>
    where T : class
{
    private ReadResult(T? value, string? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    /// <summary>One line: the file, where in it (a JSON path, or a line and position) and what was expected.</summary>
    public string? Error { get; }

    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Value is not null;

    /// <summary>The value; a failed read throws <see cref="LevelFileException"/> with the error.</summary>
    public T GetValueOrThrow() => Succeeded ? Value : throw new LevelFileException(Error);

    internal static ReadResult<T> Success(T value) => new(value, null);

    internal static ReadResult<T> Failure(string error) => new(null, error);
}
