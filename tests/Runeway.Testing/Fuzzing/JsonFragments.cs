using System.Text;

namespace Runeway.Testing;

/// <summary>Raw JSON texts that readers of hand-written files must survive, grouped by what they try.</summary>
public static class JsonFragments
{
    public static readonly string[] WrongTypes =
    [
        "null", "true", "false", "0", "-1", "\"text\"", "\"\"", "\"1\"", "\"true\"", "[]", "{}", "[1, 2, 3]", "[null]", "{\"a\": 1}", "[\"Wall\"]",
    ];

    /// <summary>Numbers at the limits (of whole numbers, floats, and the ranges fields keep to) and past them, numbers JSON has no words for, and spellings JSON does not allow.</summary>
    public static readonly string[] ExtremeNumbers =
    [
        "1e5", "100000", "-100000", "100001", "-1e5", "0", "1", "200", "1000", "-1000", "99999.999", "3.4e38", "-3.4e38", "3.5e38", "-1e30", "1e30", "1e400", "-1e400", "1e-400",
        "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775808", "1e19", "0.5", "-0", "-0.0", "3.0", "1E2", "4.9e-324",
        "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "nan", "0x10", "1_000", "+1", ".5", "01", "1.", "1e", "--1",
    ];

    public static readonly string[] Traversals =
    [
        "../../etc/passwd", "/tmp/x", "..\\x", "..", ".", "", " ", "/", "C:\\Windows\\win.ini", "parts/outer_fast", "outer_fast.json", "con", "nul", "a\u0000b", "\t",
    ];

    /// <summary>Escapes of half a character: the JSON parses, the text cannot be decoded.</summary>
    public static readonly string[] LoneSurrogates =
    [
        "\"\\ud800\"", "\"\\udfff\"", "\"x\\ud83dy\"", "\"Wall\\ud83d\"", "\"\\udc00\\ud800\"", "\"\\uDBFF\"",
    ];

    /// <summary>Byte runs that are not UTF-8: stray continuation, overlong, encoded surrogate, beyond U+10FFFF, cut short.</summary>
    public static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xF8, 0x88, 0x80, 0x80, 0x80],
    ];

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Lists or objects nested <paramref name="depth"/> deep, closed or left open.</summary>
    public static byte[] Nesting(Random random, int depth)
    {
        bool objects = random.Next(2) == 0;
        bool closed = random.Next(4) != 0;
        var text = new StringBuilder();
        for (int i = 0; i < depth; i++) text.Append(objects ? "{\"a\":" : "[");
        text.Append('1');
        if (closed) for (int i = 0; i < depth; i++) text.Append(objects ? '}' : ']');
        return Utf8(text.ToString());
    }

    public static readonly int[] NestingDepths = [8, 63, 64, 65, 200, 1000, 20_000];

    /// <summary>A string value of about <paramref name="bytes"/> bytes (ASCII or two-byte letters).</summary>
    public static byte[] LongString(Random random, int bytes)
    {
        char unit = random.Next(2) == 0 ? 'x' : 'é';
        return Utf8("\"" + new string(unit, bytes / Encoding.UTF8.GetByteCount([unit])) + "\"");
    }

    public static readonly int[] LongStringBytes = [1 << 20, (1 << 20) + 1, 100_000];

    /// <summary>A string value with broken bytes spliced into an ordinary word.</summary>
    public static byte[] BrokenString(Random random) => [.. Utf8("\"Wa"), .. InvalidUtf8[random.Next(InvalidUtf8.Length)], .. Utf8("ll\"")];

    public static byte[] Quoted(string text) => Utf8(System.Text.Json.JsonSerializer.Serialize(text));
}
