namespace Runeway.Game.Hud;

/// <summary>
/// The texts of counts the HUD shows, made once: the counter and the pop-ups change their text
/// without formatting a new string in play.
/// </summary>
internal static class CountTexts
{
    /// <summary>Counts below this are kept; larger ones are formatted when shown.</summary>
    public const int Kept = 10000;

    private static readonly string[] s_plain = Make(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private static readonly string[] s_gains = Make(n => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private static readonly string[] s_losses = Make(n => "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A count as a decimal integer ("12", "-3").</summary>
    public static string Of(int n) => n switch
    {
        >= 0 and < Kept => s_plain[n],
        < 0 and > -Kept => s_losses[-n],
        _ => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>A gain as a pop-up shows it: "+5" when positive, the amount alone otherwise ("0", "-1500").</summary>
    public static string Gain(int n) => n > 0 ? (n < Kept ? s_gains[n] : "+" + Of(n)) : Of(n);

    private static string[] Make(Func<int, string> text)
    {
        var all = new string[Kept];
        for (int i = 0; i < Kept; i++) all[i] = text(i);
        return all;
    }
}
