/*
 * Converts single JSON tokens to and from simple values and enumerations. JsonScalarShape picks
 * its branch by the TypeCode fixed when the shape is made: booleans, strings and characters are
 * settled first, then a number token is required and parsed by kind, with the smaller integers
 * going through a long and a range check. JsonEnumShape passes its numbers to the scalar shape of
 * the underlying type. Failed reads raise an exception from the context, built while the reader
 * still stands on the offending token, so that the text and position match.
 */
using System.Text;
using System.Text.Json;

namespace Runeway.Engine.Serialization;

/// <summary>Numbers, booleans, strings and characters. Numbers are written and read in the invariant JSON form.</summary>
internal sealed class JsonScalarShape : JsonShape
{
    private readonly TypeCode _code;

    private JsonScalarShape(Type type, TypeCode code) : base(type) => _code = code;

    public static JsonScalarShape? TryCreate(Type type)
    {
        // GetTypeCode reports an enum as its underlying integer type, so without this test enums
        // would become plain numbers and lose reading by name.
        if (type.IsEnum) return null;
        var code = Type.GetTypeCode(type);
        // Null means "not a scalar" and lets JsonShapes try the other shapes. Structs such as Guid
        // have the code Object and so end here as well.
        return code is TypeCode.Object or TypeCode.Empty or TypeCode.DBNull or TypeCode.DateTime ? null : new JsonScalarShape(type, code);
    }

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        switch (_code)
        {
            case TypeCode.Boolean: writer.WriteBooleanValue((bool)value); break;
            case TypeCode.String: writer.WriteStringValue((string)value); break;
            case TypeCode.Char: writer.WriteStringValue(((char)value).ToString()); break;
            case TypeCode.Single:
                float f = (float)value;
                // NaN and the infinities have no JSON number form. Checking before the write lets
                // the message carry the path of the field.
                if (!float.IsFinite(f)) throw context.Fail($"{f} is not a number JSON can hold");
                // Written as a float, not widened to a double, so 0.1f does not come out with the
                // extra digits of its double value.
                writer.WriteNumberValue(f);
                break;
            case TypeCode.Double:
                double d = (double)value;
                if (!double.IsFinite(d)) throw context.Fail($"{d} is not a number JSON can hold");
                writer.WriteNumberValue(d);
                break;
            case TypeCode.Decimal: writer.WriteNumberValue((decimal)value); break;
            // Values above long.MaxValue would overflow in the Int64 conversion below. The other
            // integer types, UInt32 included, fit in a long.
            case TypeCode.UInt64: writer.WriteNumberValue((ulong)value); break;
            default: writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        // Only a string field accepts null here; the other scalars are value types, for which
        // ReadNull throws.
        if (reader.TokenType == JsonTokenType.Null) return ReadNull(ref reader, context);
        switch (_code)
        {
            case TypeCode.Boolean:
                return reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Expected(ref reader, context, "true or false"),
                };
            case TypeCode.String:
                return reader.TokenType == JsonTokenType.String ? reader.GetString() : throw Expected(ref reader, context, "a string");
            case TypeCode.Char:
                // Length counts UTF-16 units, so an empty string is refused, and so is an emoji
                // stored as a surrogate pair.
                if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: 1 } one) return one[0];
                throw Expected(ref reader, context, "a string of one character");
        }
        if (reader.TokenType != JsonTokenType.Number) throw Expected(ref reader, context, NumberKind());
        switch (_code)
        {
            case TypeCode.Single:
                // A number too large for a float, such as 1e39, ends in the throw below whether
                // the parse fails or yields infinity.
                if (reader.TryGetSingle(out float f) && float.IsFinite(f)) return f;
                throw Expected(ref reader, context, "a number within the range of a float");
            case TypeCode.Double:
                if (reader.TryGetDouble(out double d) && double.IsFinite(d)) return d;
                throw Expected(ref reader, context, "a number within the range of a double");
            case TypeCode.Decimal:
                if (reader.TryGetDecimal(out decimal m)) return m;
                throw Expected(ref reader, context, "a decimal number");
            case TypeCode.UInt64:
                if (reader.TryGetUInt64(out ulong u)) return u;
                // TryGetUInt64 refuses a number written with a point or exponent, so 3e2 arrives
                // here and becomes 300, while 2.5 and -1 are refused.
                if (WholeNumber(ref reader) is { } wu && wu >= 0 && wu <= ulong.MaxValue) return (ulong)wu;
                throw Expected(ref reader, context, NumberKind());
        }
        var (min, max) = IntegerRange(_code);
        long n;
        if (reader.TryGetInt64(out long l)) n = l;
        else if (WholeNumber(ref reader) is { } w && w >= long.MinValue && w <= long.MaxValue) n = (long)w;
        else throw Expected(ref reader, context, NumberKind());
        // For a byte, 300 parses as a long but lies outside 0 to 255. It is refused before the
        // conversion, which would otherwise throw an OverflowException without field or position.
        if (n < min || n > max) throw Expected(ref reader, context, NumberKind());
        // Narrows the long to a boxed value of the field's own type, because setting an int field
        // or adding to a List<int> fails with a boxed long.
        return Convert.ChangeType(n, _code, System.Globalization.CultureInfo.InvariantCulture);
    }

    private string NumberKind()
    {
        if (_code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal) return "a number";
        // This maximum does not fit the long pair of IntegerRange, so UInt64 is answered before
        // that call.
        if (_code == TypeCode.UInt64) return "a whole number from 0 to " + ulong.MaxValue;
        var (min, max) = IntegerRange(_code);
        return $"a whole number from {min} to {max}";
    }

    /// <summary>Accepts "3.0" or "3e2" for whole-number fields: authoring tools often write numbers that way.</summary>
    private static double? WholeNumber(ref Utf8JsonReader reader) =>
        reader.TryGetDouble(out double d) && double.IsFinite(d) && Math.Floor(d) == d ? d : null;

    private static (long Min, long Max) IntegerRange(TypeCode code) => code switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions and the compiler sees that the path ends.
    /// </summary>
    private JsonFormatException Expected(ref Utf8JsonReader reader, JsonReadContext context, string what) =>
        context.Fail(ref reader, $"expected {what} for {JsonShapes.Describe(Type)}, found {Found(ref reader)}");

    /// <summary>
    /// Describes the current token without moving the reader. A number is quoted as written in the
    /// text; ValueSpan holds it only when the reader runs over one contiguous buffer.
    /// </summary>
    internal static string Found(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => "the string \"" + Shorten(reader.GetString() ?? "") + "\"",
        JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        var other => other.ToString(),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

/// <summary>Enumerations, written as their integer value; read from an integer or from a member name.</summary>
internal sealed class JsonEnumShape : JsonShape
{
    private readonly JsonScalarShape _underlying;

    public JsonEnumShape(Type type) : base(type) => _underlying = JsonScalarShape.TryCreate(Enum.GetUnderlyingType(type))!;

    public override void Write(Utf8JsonWriter writer, object? value, JsonWriteContext context) =>
        _underlying.Write(writer, value is null ? null : Convert.ChangeType(value, _underlying.Type, System.Globalization.CultureInfo.InvariantCulture), context);

    public override object? Read(ref Utf8JsonReader reader, JsonReadContext context)
    {
        if (reader.TokenType == JsonTokenType.Null) return ReadNull(ref reader, context);
        if (reader.TokenType == JsonTokenType.String)
        {
            // The match is case-sensitive. TryParse also takes names joined by commas, so "A, B"
            // gives the two values combined.
            string name = reader.GetString()!;
            // Only names: Enum.TryParse would also take digits in a string.
            if (name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && Enum.TryParse(Type, name, ignoreCase: false, out var named)) return named;
            throw context.Fail(ref reader, $"\"{name}\" is not a member of {Type.Name}");
        }
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw context.Fail(ref reader, $"expected a number for {Type.Name}, found {JsonScalarShape.Found(ref reader)}");
        }
        // ToObject does not check that a member has this value, so combined flags such as 3 for 1
        // and 2 survive a round trip. Range and whole-number checks come from the underlying
        // shape.
        return Enum.ToObject(Type, _underlying.Read(ref reader, context)!);
    }
}
