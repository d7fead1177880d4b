namespace Runeway.Engine.Serialization;

/// <summary>
/// JSON text that cannot be read into the asked-for record: malformed text, or a value of the
/// wrong kind for a field. The message names the problem, the field path and the position.
/// </summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException(string message, long line, long bytePositionInLine, string? fieldPath = null, Exception? inner = null)
        : base(message, inner)
    {
        Line = line;
        BytePositionInLine = bytePositionInLine;
        FieldPath = fieldPath;
    }

    /// <summary>Line of the problem, counted from 1.</summary>
    public long Line { get; }

    /// <summary>Byte position in that line, counted from 1.</summary>
    public long BytePositionInLine { get; }

    /// <summary>Where in the record the problem is, e.g. "parts[2]._speed"; null when not inside a field.</summary>
    public string? FieldPath { get; }
}
