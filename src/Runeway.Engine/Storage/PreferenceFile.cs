using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Runeway.Engine.Storage;

/// <summary>
/// The text of "prefs.json": one JSON object, one member per key in ordinal key order; integers
/// as JSON numbers, strings as JSON strings. Example: <c>{"curentLVL": 3, "wbcolvp": "120:9f"}</c>.
/// Files edited by hand are read leniently where nothing is lost by it: a UTF-8 byte-order mark
/// is skipped and a whole number written as a fraction or with an exponent ("3.0", "1e2") is that
/// integer. Anything that cannot be read as text is damage.
/// </summary>
internal static class PreferenceFile
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the members into <paramref name="ints"/> and <paramref name="strings"/>; members of
    /// other types are described in <paramref name="skipped"/>. A file that is not a JSON object of
    /// valid text raises <see cref="JsonException"/> or <see cref="InvalidDataException"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, List<string> skipped)
    {
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.IsEmpty) throw new InvalidDataException("the file is empty");
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException($"expected a JSON object, found {reader.TokenType}");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = Text(ref reader, "a key");
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.Number when TryGetWholeInt32(ref reader, out int i):
                    strings.Remove(key);
                    ints[key] = i;
                    break;
                case JsonTokenType.String:
                    string value = Text(ref reader, $"the value of \"{key}\"");
                    ints.Remove(key);
                    strings[key] = value;
                    break;
                default:
                    skipped.Add($"\"{key}\" ({Describe(ref reader)})");
                    reader.Skip();
                    break;
            }
        }
        // Makes the reader check that the object is closed and nothing follows it.
        while (reader.Read()) { }
    }

    public static byte[] Write(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var keys = new List<string>(ints.Count + strings.Count);
        keys.AddRange(ints.Keys);
        keys.AddRange(strings.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                if (ints.TryGetValue(key, out var i)) writer.WriteNumber(key, i);
                else writer.WriteString(key, strings[key]);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Why <paramref name="text"/> cannot be stored as it is, or null. The writer would silently put
    /// U+FFFD in place of a lone surrogate, so the value read back would not be the value set.
    /// </summary>
    public static string? WhyNotStorable(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return $"it holds a lone surrogate U+{(int)c:X4} at {i}, which is not text";
        }
        return null;
    }

    /// <summary>
    /// A key or value for a log line: quoted as JSON writes it (a newline or a control character
    /// escaped, so it cannot start a line of its own) and cut to 60 characters.
    /// </summary>
    public static string Quote(string text)
    {
        const int max = 60;
        bool cut = text.Length > max;
        int length = cut ? max - 3 : text.Length;
        if (cut && char.IsHighSurrogate(text[length - 1])) length--;
        string shown = JsonSerializer.Serialize(text[..length], QuoteOptions);
        return cut ? shown[..^1] + "...\"" : shown;
    }

    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The string of a key or value; bytes that are not UTF-8, or an escape that is not a whole character, are damage.</summary>
    private static string Text(ref Utf8JsonReader reader, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"{what} at byte {reader.TokenStartIndex} is not valid text ({e.Message})", e);
        }
    }

    private static bool TryGetWholeInt32(ref Utf8JsonReader reader, out int value) =>
        reader.TryGetInt32(out value) || TryParseWholeInt32(reader.ValueSpan, out value);

    /// <summary>
    /// A JSON number whose value is exactly a 32-bit integer, whatever its spelling ("3.0", "30e-1",
    /// "-0.0"). Decided on the digits, not through a floating-point or decimal value, which would
    /// round "3.00000000000000000000000000001" or "1e-400" to a whole number.
    /// </summary>
    internal static bool TryParseWholeInt32(ReadOnlySpan<byte> number, out int value)
    {
        value = 0;
        int i = 0;
        bool negative = i < number.Length && number[i] == '-';
        if (negative) i++;
        // The digits of the integer and fraction parts, without the point, and where the point was.
        int digitsStart = i;
        while (i < number.Length && IsDigit(number[i])) i++;
        int intEnd = i;
        int fracStart = i, fracEnd = i;
        if (i < number.Length && number[i] == '.')
        {
            fracStart = ++i;
            while (i < number.Length && IsDigit(number[i])) i++;
            fracEnd = i;
        }
        long exponent = 0;
        if (i < number.Length && (number[i] == 'e' || number[i] == 'E'))
        {
            i++;
            bool negativeExponent = i < number.Length && number[i] == '-';
            if (i < number.Length && (number[i] == '-' || number[i] == '+')) i++;
            if (i >= number.Length) return false;
            for (; i < number.Length && IsDigit(number[i]); i++)
            {
                // Far beyond any int either way; the cap keeps the sum from overflowing.
                if (exponent < 1_000_000_000) exponent = exponent * 10 + (number[i] - '0');
            }
            if (negativeExponent) exponent = -exponent;
        }
        if (i != number.Length || intEnd == digitsStart) return false;

        // Significant digits: value = digits * 10^scale.
        var intDigits = number[digitsStart..intEnd];
        var fracDigits = number[fracStart..fracEnd];
        long scale = exponent - fracDigits.Length;
        int first = 0, total = intDigits.Length + fracDigits.Length;
        while (first < total && DigitAt(intDigits, fracDigits, first) == '0') first++;
        int last = total;
        while (last > first && DigitAt(intDigits, fracDigits, last - 1) == '0') { last--; scale++; }
        if (first == last) return true; // zero, however written
        if (scale < 0) return false;    // a fraction is left
        if (last - first + scale > 10) return false;
        long magnitude = 0;
        for (int k = first; k < last; k++) magnitude = magnitude * 10 + (DigitAt(intDigits, fracDigits, k) - '0');
        for (long s = 0; s < scale; s++) magnitude *= 10;
        long signed = negative ? -magnitude : magnitude;
        if (signed < int.MinValue || signed > int.MaxValue) return false;
        value = (int)signed;
        return true;
    }

    private static byte DigitAt(ReadOnlySpan<byte> intDigits, ReadOnlySpan<byte> fracDigits, int k) =>
        k < intDigits.Length ? intDigits[k] : fracDigits[k - intDigits.Length];

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    private static string Describe(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number => "number " + Encoding.UTF8.GetString(reader.ValueSpan) + " is not a whole 32-bit integer",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        var other => other.ToString(),
    };
}
