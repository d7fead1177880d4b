/*
 * Turns the command line into a HostOptions, or into error messages that name what is wrong. Build
 * puts the shared option objects and Validate into a root command; parsing then converts each
 * value, with custom parsers for the numbers, and runs Validate over the whole line for ranges,
 * clashing options and paths on disk. Read copies the values over and relies on that check having
 * passed, so it belongs after the errors have been looked at. Parse does both steps for a caller
 * that wants only the options, while ReportErrors prints the failures of a parse made elsewhere.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Runeway.Desktop.Hosting;

/// <summary>The executable's options, parsed with System.CommandLine (which also writes --help).</summary>
internal static class CommandLine
{
    /// <summary>
    /// Both bounds are allowed and hold for each side on its own: 90x16384 passes, 89x600 does not.
    /// </summary>
    public const int MinSide = 90;
    public const int MaxSide = 16384;

    /// <summary>
    /// The option objects are also the keys: Read and Validate look values up by these same
    /// instances. A new option therefore needs a field here, a place in Build's list so that it is
    /// parsed, and a line in Read so that it reaches HostOptions.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder where progress is kept (default: the per-user data folder).", HelpName = "DIR" };
    private static readonly Option<string?> Lang = new("--lang") { Description = "Language code to use instead of the device language, e.g. ru.", HelpName = "CODE" };
    private static readonly Option<string?> Size = new("--size") { Description = "Window size, e.g. 720x1280 (default: fits the screen).", HelpName = "WxH" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen (F11 toggles)." };
    private static readonly Option<bool> NoVSync = new("--no-vsync") { Description = "Do not wait for the display between frames (for measuring)." };
    /// <summary>
    /// The nullable type keeps "not given" (null) apart from a given number, which the checks for
    /// clashing options depend on.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { Description = "Run N frames of 1/60 s each, then exit.", HelpName = "N", CustomParser = ParseFrames };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file before exiting.", HelpName = "FILE" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run the frames with no window (needs --frames)." };
    private static readonly Option<bool> Demo = new("--demo") { Description = "Show the demo scene instead of the game." };
    private static readonly Option<string?> Magic = new("--magic") { Description = "The magic the player casts with, by its file name in content/magics (default: default).", HelpName = "NAME" };
    private static readonly Option<bool> AutoPlay = new("--autoplay") { Description = "Let the bot play, level after level, with touches as a player's finger." };
    private static readonly Option<bool> Mute = new("--mute") { Description = "No sound at all (the audio device is not opened)." };
    private static readonly Option<int?> Volume = new("--volume") { Description = "Sound volume in per cent, 0 to 100 (default 100); M mutes and unmutes while playing.", HelpName = "0..100", CustomParser = ParseVolume };
    private static readonly Option<bool> CheckTexts = new("--check-texts") { Description = "Lay out every screen in every language at 720x1280 and 360x640 with the game's font and name each text that does not fit its box. Exit code 0 all fit, 7 some do not." };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play back a recorded run (from the data folder's replays) exactly as it went, in the window or with --headless. Exit code 0 the same all through, 8 it cannot be played, 9 it went another way.", HelpName = "FILE" };
    private static readonly Option<bool> NoRecord = new("--no-record") { Description = "Do not record this run (every run is recorded into the data folder's replays otherwise)." };
    private static readonly Option<int?> SoakLevels = new("--soak") { Description = "Let the bot play N levels back to back headless and check for exceptions and growth (objects, memory, log). Exit code 0 passed, 8 failed.", HelpName = "N", CustomParser = r => ParseCount(r, "--soak", "levels") };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of --soak's choices (default 1).", HelpName = "N", CustomParser = r => ParseCount(r, "--seed", "a seed") };
    private static readonly Option<string?> CheckLevel = new("--check-level") { Description = "Play a level file (with the shipped parts and panels), or every level of a content folder, with the bot, headless; print won or where it was lost. Exit code 0 won, 6 lost, 4 not loadable.", HelpName = "FILE" };

    /// <summary>The root command; <paramref name="run"/> gets the checked options and returns the exit code.</summary>
    public static RootCommand Build(Func<HostOptions, int> run)
    {
        var root = new RootCommand("Runeway: run along a track of rotating tunnels and answer its obstacles with spells.")
        {
            DataDir, Lang, Size, Fullscreen, NoVSync, Frames, Screenshot, Headless, Demo, Magic, AutoPlay, Mute, Volume, CheckLevel, CheckTexts, Replay, NoRecord, SoakLevels, Seed,
        };
        // Validate runs as part of parsing, so its errors stand in the result's Errors beside the
        // parser's own, even when the action is never invoked.
        root.Validators.Add(Validate);
        root.SetAction(result => run(Read(result)));
        return root;
    }

    /// <summary>
    /// How the words are read. No response files: "@FILE" would read any file as options and
    /// show its lines as errors, and the game has no use for them.
    /// </summary>
    public static ParserConfiguration Configuration => new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses <paramref name="args"/>: the options, or the first error message.</summary>
    public static (HostOptions? Options, string? Error) Parse(string[] args)
    {
        // Only parsing happens here, so the action is a dummy that is not called; the validator
        // still runs.
        var result = Build(_ => 0).Parse(args, Configuration);
        // The count is checked first, so First always finds a message; InOrder decides which one
        // that is.
        if (result.Errors.Count > 0) return (null, InOrder(result).First());
        return (Read(result), null);
    }

    /// <summary>
    /// Expects a result without errors. A size that does not parse becomes null here with no
    /// message, since Validate has already reported it. A missing --volume gives 100 with
    /// VolumeGiven false, which keeps it apart from an explicit --volume 100. A replay is not
    /// recorded again, whether or not --no-record is given.
    /// </summary>
    private static HostOptions Read(ParseResult r) => new()
    {
        DataDir = r.GetValue(DataDir),
        Language = r.GetValue(Lang),
        Size = r.GetValue(Size) is { } s && TryParseSize(s, out var size, out _) ? size : null,
        Fullscreen = r.GetValue(Fullscreen),
        VSync = !r.GetValue(NoVSync),
        Frames = r.GetValue(Frames),
        ScreenshotPath = r.GetValue(Screenshot),
        Headless = r.GetValue(Headless),
        Demo = r.GetValue(Demo),
        Magic = r.GetValue(Magic),
        AutoPlay = r.GetValue(AutoPlay),
        Mute = r.GetValue(Mute),
        Volume = r.GetValue(Volume) ?? 100,
        VolumeGiven = r.GetValue(Volume) is not null,
        CheckLevel = r.GetValue(CheckLevel),
        CheckTexts = r.GetValue(CheckTexts),
        Replay = r.GetValue(Replay),
        Record = !r.GetValue(NoRecord) && r.GetValue(Replay) is null,
        Soak = r.GetValue(SoakLevels),
        Seed = r.GetValue(Seed),
    };

    /// <summary>
    /// Adds errors instead of throwing, so one run can report several independent mistakes. It has
    /// to stop early when a value did not convert, because the GetValue calls below would throw on
    /// it.
    /// </summary>
    private static void Validate(CommandResult c)
    {
        // Values that did not even convert (or are missing) already carry the parser's own error.
        if (c.Children.Any(HasConversionError)) return;
        // "--lang --magic" would take --magic as the language and drop what was meant.
        foreach (var option in c.Children.OfType<OptionResult>())
        {
            // Only text options need this: a word such as --magic is no number, so an int option
            // already fails in its own parser.
            if (option.Option is Option<string?> text && option.Tokens.Count > 0 && IsOption(c.Command, option.Tokens[0].Value))
            {
                // For "--lang --magic" this reads "--lang needs CODE after it, not the option
                // --magic." NotTheOption has to stay in the message, because InOrder recognises
                // this error by it.
                c.AddError($"{text.Name} needs {text.HelpName ?? "a value"} after it{NotTheOption}{option.Tokens[0].Value}.");
            }
        }
        // The message is never null here: TryParseSize sets it on each path that returns false.
        if (c.GetValue(Size) is { } s && !TryParseSize(s, out _, out var why)) c.AddError(why!);
        // ParseFrames lets zero and negative numbers through, so they are refused here with the
        // number named: -5 gives "must be at least 1 (got -5)". A missing option is null, does not
        // match int, and skips the check.
        if (c.GetValue(Frames) is int n && n < 1) c.AddError($"--frames must be at least 1 (got {n}).");
        if (c.GetValue(Volume) is int v && v is < 0 or > 100) c.AddError($"--volume must be from 0 to 100 per cent (got {v}).");
        // A folder that does not exist yet passes; only a blank name or an existing file is
        // refused.
        if (c.GetValue(DataDir) is { } d)
        {
            if (string.IsNullOrWhiteSpace(d)) c.AddError("--data-dir needs a folder name.");
            // Progress kept "in" a file would be lost at the first save.
            else if (File.Exists(d)) c.AddError($"--data-dir {d} is a file, not a folder.");
        }
        if (c.GetValue(Lang) is { } l && string.IsNullOrWhiteSpace(l)) c.AddError("--lang needs a language code, e.g. ru.");
        // The chain reports one problem at most, and looks through the content folder only once
        // the cheaper checks have passed.
        if (c.GetValue(Magic) is { } m)
        {
            if (string.IsNullOrWhiteSpace(m)) c.AddError("--magic needs a magic name, e.g. ember.");
            else if (c.GetValue(Demo)) c.AddError("--magic picks the player's magic in the game; the demo has none.");
            else if (WhyNoMagic(m) is { } noMagic) c.AddError(noMagic);
        }
        if (c.GetValue(AutoPlay) && c.GetValue(Demo)) c.AddError("--autoplay plays the game; the demo has no levels.");
        // The path and the clashes are checked apart, so a missing file given together with --demo
        // yields two errors.
        if (c.GetValue(CheckLevel) is { } check)
        {
            if (string.IsNullOrWhiteSpace(check)) c.AddError("--check-level needs a level file, e.g. content/levels/level_05.json.");
            else if (!File.Exists(check) && !Directory.Exists(check)) c.AddError($"--check-level {check}: no such file or folder.");
            if (c.GetValue(Demo) || c.GetValue(AutoPlay) || c.GetValue(Screenshot) is not null || c.GetValue(Frames) is not null)
            {
                c.AddError("--check-level runs on its own, headless; it cannot be used with --demo, --autoplay, --frames or --screenshot.");
            }
        }
        if (c.GetValue(CheckTexts) && (c.GetValue(CheckLevel) is not null || c.GetValue(Demo) || c.GetValue(AutoPlay) || c.GetValue(Frames) is not null || c.GetValue(Headless)))
        {
            c.AddError("--check-texts runs on its own; it cannot be used with --check-level, --demo, --autoplay, --frames or --headless.");
        }
        if (c.GetValue(Replay) is { } replay)
        {
            if (string.IsNullOrWhiteSpace(replay)) c.AddError("--replay needs a recording, e.g. replays/run-20260101T120000Z.replay in the data folder.");
            else if (!File.Exists(replay)) c.AddError(Directory.Exists(replay) ? $"--replay {replay} is a folder, not a recording." : $"--replay {replay}: no such file.");
            // --headless, --frames and --screenshot are left out of this list, as a replay may be
            // combined with them; the --headless check below even takes --replay in place of
            // --frames.
            if (c.GetValue(DataDir) is not null || c.GetValue(Lang) is not null || c.GetValue(Magic) is not null || c.GetValue(Demo) || c.GetValue(AutoPlay)
                || c.GetValue(CheckLevel) is not null || c.GetValue(CheckTexts) || c.GetValue(SoakLevels) is not null)
            {
                c.AddError("--replay plays the run as it was recorded, in a data folder of its own; it cannot be used with --data-dir, --lang, --magic, --demo, --autoplay, --soak, --check-level or --check-texts.");
            }
        }
        if (c.GetValue(SoakLevels) is int levels && levels < 1) c.AddError($"--soak must be at least 1 level (got {levels}).");
        if (c.GetValue(SoakLevels) is not null
            && (c.GetValue(CheckLevel) is not null || c.GetValue(CheckTexts) || c.GetValue(Demo) || c.GetValue(AutoPlay) || c.GetValue(Frames) is not null || c.GetValue(Screenshot) is not null))
        {
            c.AddError("--soak runs headless on its own; it cannot be used with --check-level, --check-texts, --demo, --autoplay, --frames or --screenshot.");
        }
        // A seed has no range check, so zero and negative seeds pass.
        if (c.GetValue(Seed) is not null && c.GetValue(SoakLevels) is null) c.AddError("--seed seeds --soak; give it too.");
        // A soak is headless by itself and its length is its number of levels, so --headless
        // beside it needs neither --frames nor --replay.
        if (c.GetValue(Headless) && c.GetValue(SoakLevels) is null)
        {
            if (c.GetValue(Frames) is null && c.GetValue(Replay) is null) c.AddError("--headless needs --frames N or --replay FILE (there is no window to close).");
            if (c.GetValue(Screenshot) is not null) c.AddError("--screenshot needs a window; it cannot be used with --headless.");
        }
        else if (c.GetValue(Screenshot) is { } p)
        {
            // The text from WhyUnusable is set right after the path to finish the sentence; null
            // means there is no objection.
            if (string.IsNullOrWhiteSpace(p)) c.AddError("--screenshot needs a file name.");
            else if (ScreenshotPath.WhyUnusable(p) is { } problem) c.AddError($"--screenshot {p} {problem}.");
        }
    }

    /// <summary>
    /// Shared by the message in Validate and the search in InOrder, so that rewording it here keeps
    /// the two in step.
    /// </summary>
    private const string NotTheOption = ", not the option ";

    /// <summary>The errors, an option taken as a value first: it explains why the value meant for it is left over ("--lang --magic ember").</summary>
    private static IEnumerable<string> InOrder(ParseResult result) =>
        result.Errors.Select(e => e.Message).OrderBy(m => m.Contains(NotTheOption, StringComparison.Ordinal) ? 0 : 1);

    /// <summary>
    /// Exact, case-sensitive match on names and aliases. It covers the help and version options
    /// that RootCommand adds by itself, not just the ones declared above.
    /// </summary>
    private static bool IsOption(Command command, string word) =>
        command.Options.Any(o => o.Name == word || o.Aliases.Contains(word));

    /// <summary>
    /// A name that is no magic of the content is a mistake on the command line, told before anything
    /// opens. Without a magics folder to look in, the content's own load tells what is wrong.
    /// </summary>
    private static string? WhyNoMagic(string name)
    {
        string folder = Path.Combine(WorldFactory.ContentRoot, "magics");
        if (!Directory.Exists(folder)) return null;
        // Sorted because the file system promises no order, so the list in the error message stays
        // the same from run to run.
        var known = Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        // The comparison is ordinal even where the file system ignores case: with ember.json in
        // the folder, "ember" is known and "Ember" is refused.
        if (known.Contains(name, StringComparer.Ordinal)) return null;
        return $"No magic named \"{name}\" for --magic; known: {(known.Count > 0 ? string.Join(", ", known) : "none")}.";
    }

    /// <summary>
    /// Writes the parse errors, one line each with the program's name, then where the options are
    /// told; the whole help would only bury the line that matters. Returns the usage error's exit code.
    /// </summary>
    public static int ReportErrors(ParseResult result, TextWriter error)
    {
        // OrderBy is a stable sort, so apart from the option-as-value errors moved to the front,
        // messages keep the order in which parsing produced them.
        foreach (var e in InOrder(result)) error.WriteLine($"Runeway: {e}");
        error.WriteLine("Runeway: see --help for the options.");
        return UsageError;
    }

    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageError = 1;

    /// <summary>The parser's own message would name a .NET type; this one says what is wanted.</summary>
    private static int? ParseFrames(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only a leading sign is allowed, no spaces or separators. The sign is accepted so that a
        // negative number gets the range message from Validate rather than "expects a whole
        // number".
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int frames)) return frames;
        // Text made of digits alone can fail only by overflow: 2147483648 gets the "more frames"
        // message, while "12a" gets the other. The length test is needed because All is true for
        // an empty text.
        result.AddError(text.Length > 0 && text.All(char.IsAsciiDigit)
            ? $"--frames {text} is more frames than can be counted (at most {int.MaxValue})."
            : $"--frames expects a whole number of frames, got \"{text}\".");
        return null;
    }

    /// <summary>
    /// Serves --soak and --seed, which pass their own name and noun for the message. A number too
    /// large for an int gets this same message, and the lower limit of --soak is left to Validate.
    /// </summary>
    private static int? ParseCount(ArgumentResult result, string option, string what)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        result.AddError($"{option} expects a whole number ({what}), got \"{text}\".");
        return null;
    }

    /// <summary>
    /// Checks the form only: "50%" is refused here, while 150 parses and is then refused by the
    /// range check in Validate.
    /// </summary>
    private static int? ParseVolume(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int volume)) return volume;
        result.AddError($"--volume expects a whole number of per cent from 0 to 100, got \"{text}\".");
        return null;
    }

    /// <summary>
    /// Finds a failed conversion by asking for the value and catching the InvalidOperationException
    /// that GetValue then throws; the value itself is thrown away.
    /// </summary>
    private static bool HasConversionError(SymbolResult child)
    {
        try
        {
            if (child is OptionResult { Option: Option<int?> number } r) _ = r.GetValue(number);
            else if (child is OptionResult { Option: Option<string?> text } t) _ = t.GetValue(text);
            return false;
        }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>"WxH" with whole numbers between <see cref="MinSide"/> and <see cref="MaxSide"/>.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size, out string? error)
    {
        size = default;
        // Only the outer spaces are trimmed. "720X1280" splits into two good parts, but "720 x
        // 1280" fails because NumberStyles.None accepts digits alone, which also rules out signs.
        // "720x" fails on its empty second part, and a side too large for an int gets the same
        // message.
        var parts = text.Trim().Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"--size must look like 720x1280 (got \"{text}\").";
            return false;
        }
        // Reached only with two whole numbers, so the message can repeat them: "80x600" gives
        // "--size 80x600: each side must be between 90 and 16384."
        if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
        {
            error = $"--size {w}x{h}: each side must be between {MinSide} and {MaxSide}.";
            return false;
        }
        size = (w, h);
        error = null;
        return true;
    }
}
