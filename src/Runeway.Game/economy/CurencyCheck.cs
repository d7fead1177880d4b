using System.Globalization;
using System.Text;

namespace Runeway.Game.Economy;

/// <summary>
/// The stored gem balance, "A{scaled}B{check}": the balance times <see cref="Scale"/> and its
/// remainder modulo <see cref="Modulus"/>. A value edited by hand rarely keeps both in step, and
/// one that does not is read as no gems at all.
/// </summary>
public static class CurencyCheck
{
    public const int Scale = 7;
    public const int Modulus = 11;

    public static string Write(int balance) =>
        string.Format(CultureInfo.InvariantCulture, "A{0}B{1}", (long)balance * Scale, balance % Modulus);

    /// <summary>The balance held by <paramref name="stored"/>; false (and 0) when it is unreadable or fails its check.</summary>
    public static bool TryRead(string? stored, out int balance)
    {
        balance = 0;
        if (stored is null) return false;
        int a = stored.LastIndexOf('A');
        var body = a >= 0 ? stored.AsSpan(a + 1) : stored.AsSpan();
        int b = body.IndexOf('B');
        if (b < 0) return false;
        if (!long.TryParse(body[..b], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long scaled)) return false;
        if (!int.TryParse(body[(b + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int check)) return false;
        if (scaled % Scale != 0) return false;
        long value = scaled / Scale;
        if (value is < int.MinValue or > int.MaxValue) return false;
        if ((int)(value % Modulus) != check) return false;
        balance = (int)value;
        return true;
    }

    /// <summary>A stored text fit for a log line: control characters escaped, at most 40 characters.</summary>
    internal static string Shown(string text)
    {
        const int max = 40;
        var shown = new StringBuilder();
        foreach (char c in text.Length <= max ? text : text[..max])
        {
            if (char.IsControl(c)) shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        if (text.Length > max) shown.Append("...");
        return shown.ToString();
    }
}
