/*
 * Turns the arguments into either settings to run with or an exit code to leave with. Parse builds
 * a fresh CommandLine, whose option parsers check single values and whose validators check
 * combinations; an error ends in the usage text, and a help or version request ends in printed
 * text. Otherwise CommandLine.Read gathers the values into LaunchSettings, and a known effect name
 * is swapped for its id. The option objects double as the keys by which values are looked up, so
 * the CommandLine that parsed must also be the one that reads.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Velora.Desktop.Studio;
using Velora.Platform.Recording;

namespace Velora.Desktop;

/// <summary>
/// Reads the command line. Help goes to stdout only when asked for; a usage error goes to stderr with exit code 2,
/// because stdout otherwise carries nothing but the calls to the host.
/// </summary>
public static class LaunchOptions
{
    /// <summary>
    /// GalleryCommand returns this code too when its argument count is wrong, so a script can tell
    /// a mistyped call from work that failed, which returns 1 there.
    /// </summary>
    public const int UsageErrorExitCode = 2;

    /// <summary>More drawing processes than this only share the same cores.</summary>
    public const int MaxDrawers = 16;

    /// <summary>The launch extras the host may pass, as named on the command line after "--".</summary>
    public static readonly IReadOnlyList<string> ExtraNames =
        ["song", "image", "effect", "frame", "sticker", "overlay", "watermarkPath", "videoPath", "showWatermark"];

    public static LaunchParse Parse(string[] args, TextWriter stdout, TextWriter stderr) =>
        Parse(args, stdout, stderr, Environment.GetEnvironmentVariable);

    /// <param name="environment">Looks up an environment variable; lets tests choose the default data folder.</param>
    public static LaunchParse Parse(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        // The data folder is worked out before parsing because it becomes the default value of
        // --data-dir; a folder given on the command line replaces it.
        var line = new CommandLine(DefaultDataDirectory(environment));
        // A song path may start with '@'; it must not be taken for a response file.
        var result = line.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // This must come before the values are read: after an error the option parsers have
        // returned null or a filler value, such as 0 channels, which must not reach the settings.
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) stderr.WriteLine(error.Message);
            stderr.WriteLine();
            // Help prints to the configured output, so a second parse of --help alone, with both
            // writers set to stderr, shows the usage without touching stdout.
            line.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            stderr.Flush();
            return LaunchParse.Exit(UsageErrorExitCode);
        }

        // The only actions are those of --help and --version; the program itself has none.
        if (result.Action is not null)
        {
            // The text is collected first so that the effect names can follow the help, and so
            // that writing to stdout happens in one place, where a closed pipe is caught.
            var text = new StringWriter();
            var code = result.Invoke(new InvocationConfiguration { Output = text, Error = stderr });
            // Version output stays as the action wrote it; the names are added for help alone. The
            // catalogue may fail to load, in which case null is passed on.
            if (result.Action is HelpAction) LaunchHelp.WriteNames(text, EffectCatalogue.TryLoad());
            try
            {
                stdout.Write(text.ToString());
                stdout.Flush();
            }
            catch (IOException)
            {
                // A reader that stops early (velora --help | head) closes the pipe: what it did not read is no
                // failure of the program.
            }
            // The action's own code is returned even when the reader closed the pipe early.
            return LaunchParse.Exit(code);
        }

        return LaunchParse.Run(WithEffectIds(line.Read(result)));
    }

    /// <summary>
    /// An "effect" extra may be a name as a person types it ("Neon_2"); the bridge's extra takes the id, so a known
    /// name becomes its id here. Anything else goes on as given.
    /// </summary>
    private static LaunchSettings WithEffectIds(LaunchSettings settings)
    {
        // The settings go back untouched in three cases: no effect was given, the catalogue is
        // missing or does not know the name, or the text already is the id.
        if (!settings.Extras.TryGetValue("effect", out var typed) || EffectCatalogue.TryLoad()?.IdText(typed) is not { } id || id == typed)
            return settings;
        // The extras are copied in their existing order with one value replaced, so the dictionary
        // in the settings passed in is not changed. Keys compare by ordinal, so case matters.
        var extras = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in settings.Extras) extras[key] = key == "effect" ? id : value;
        return settings with { Extras = extras };
    }

    /// <summary>$XDG_DATA_HOME/velora when that is set to an absolute path, else ~/.local/share/velora.</summary>
    public static string DefaultDataDirectory(Func<string, string?> environment)
    {
        // A relative value is ignored, not resolved against the current folder: "/srv/data" gives
        // /srv/data/velora, while "data" or an empty value falls through to the home folder.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, "velora");

        var home = environment("HOME");
        // This fallback asks the system and not the lookup passed in, so a caller that supplies
        // its own environment must include HOME to control the result.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "velora");
    }

    /// <summary>
    /// Declares the options, checks them and reads them back. A new option needs three steps: a
    /// field here, a place in the list added to Root, and a line in Read.
    /// </summary>
    private sealed class CommandLine
    {
        /// <summary>
        /// Each name is kept without its dashes because it is also the key under which Read stores
        /// the value in the settings' extras.
        /// </summary>
        private readonly List<(string Name, Option<string> Option)> extras;
        private readonly Option<string> dataDir;
        private readonly Option<bool> offline = new("--offline") { Description = "Run on a virtual clock and a virtual audio device" };
        private readonly Option<bool> noWindow = new("--no-window") { Description = "Render off screen without opening a window" };
        private readonly Option<bool> hiddenWindow = new("--hidden-window") { Description = "Keep the window unmapped (the studio's exports run so)" };
        private readonly Option<bool> noPanel = new("--no-panel") { Description = "Show the preview alone, without the studio's panel" };
        /// <summary>
        /// Nullable option types let Read pass on null for "not given", as distinct from a value
        /// the user chose.
        /// </summary>
        private readonly Option<double?> runSeconds;
        private readonly Option<string?> screenshot;
        private readonly Option<bool> dumpPrefs = new("--dump-prefs") { Description = "Print the stored preferences" };
        private readonly Option<bool> authoring = new("--authoring") { Description = "Run as in the authoring environment, with no host driving the scene, and show each saved effect file at once" };
        private readonly Option<string?> commandSocket = new("--command-socket") { Description = "Also accept host commands on this Unix socket", HelpName = "PATH" };
        private readonly Option<string?> project = new("--project")
        {
            Description = "Open this project (a .velora file): in the studio to edit, or as the composition a recording start records",
            HelpName = "FILE.velora",
        };
        private readonly Option<int> audioChannels;
        private readonly Option<int?> microphone;
        private readonly Option<RecordingQuality> quality;
        private readonly Option<RecordingPart?> recordingPart;
        private readonly Option<int?> drawers;
        private readonly Option<FrameShare?> drawer;
        /// <summary>
        /// The validator below demands this whenever --drawer is given. The reverse is not checked:
        /// given alone, the path simply goes into the settings.
        /// </summary>
        private readonly Option<string?> frameSocket = new("--frame-socket") { Hidden = true, HelpName = "PATH" };
        private readonly Argument<string?> file = new("FILE")
        {
            Description = "A song, a picture or a project to open, as a desktop passes it: a song becomes the song, a picture the picture, a project (.velora) is opened as --project opens it",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public CommandLine(string defaultDataDirectory)
        {
            // Built from ExtraNames, so a name added there becomes an option here and an entry in
            // Read without further code; LaunchHelp is asked for its description and value name.
            extras = ExtraNames.Select(name => (name, new Option<string>("--" + name) { Description = LaunchHelp.Extra(name), HelpName = LaunchHelp.ExtraValue(name) })).ToList();
            dataDir = new Option<string>("--data-dir")
            {
                Description = "Folder for the preference store",
                HelpName = "DIR",
                DefaultValueFactory = _ => defaultDataDirectory,
            };
            // The custom parsers here and below report a bad value through AddError instead of
            // throwing, so it reaches Parse as an ordinary usage error.
            runSeconds = new Option<double?>("--run-seconds")
            {
                Description = "Quit after this many seconds",
                HelpName = "S",
                CustomParser = ParsePositiveSeconds,
            };
            screenshot = new Option<string?>("--screenshot")
            {
                Description = "Save a screenshot of the view to this PNG file",
                HelpName = "FILE.png",
                CustomParser = ParsePngPath,
            };
            audioChannels = new Option<int>("--audio-channels")
            {
                Description = "Output channels, 1 or 2",
                HelpName = "N",
                DefaultValueFactory = _ => 2,
                CustomParser = ParseChannelCount,
            };

            microphone = new Option<int?>("--microphone")
            {
                Description = "Let the effects' lights, movers and spawners follow this capture device (0 is the first) instead of the song",
                HelpName = "N",
                CustomParser = ParseDeviceNumber,
            };

            quality = new Option<RecordingQuality>("--quality")
            {
                Description = "The size a recording is made at: low 480×854, medium 720×1280, high 1080×1920",
                HelpName = "low|medium|high",
                DefaultValueFactory = _ => RecordingQuality.Medium,
                CustomParser = ParseQuality,
            };

            recordingPart = new Option<RecordingPart?>("--recording-part")
            {
                Description = "Record one piece of a split export: the frames FIRST up to END (a keyframe's frame; no END: to the song's end) without sound, or the whole sound alone",
                HelpName = "FIRST-END|FIRST-|sound",
                CustomParser = ParseRecordingPart,
            };

            drawers = new Option<int?>("--drawers")
            {
                Description = "How many processes draw an offline export's frames (1: this one alone); without it, as many as its cores serve well",
                HelpName = "N",
                CustomParser = ParseDrawers,
            };

            // A drawing process of another's export: K of N, sending its frames to --frame-socket.
            drawer = new Option<FrameShare?>("--drawer")
            {
                Hidden = true,
                HelpName = "K/N",
                CustomParser = ParseDrawer,
            };

            // A plain command rather than a root one: named "velora" whatever the assembly is called, and with
            // only these options and no directives.
            Root = new Command("velora", "Plays a song with a picture that moves to the beat, and records it as a video.");
            foreach (var (_, option) in extras) Root.Options.Add(option);
            // An option missing from this list is unknown to the parser, even if its field exists
            // and Read asks for it.
            Option[] rest = [dataDir, offline, noWindow, hiddenWindow, noPanel, runSeconds, screenshot, dumpPrefs, authoring, commandSocket, audioChannels, microphone, quality, project, recordingPart, drawers, drawer, frameSocket];
            foreach (var option in rest) Root.Options.Add(option);
            // A plain Command brings no help or version option of its own, so both are added here;
            // their actions are the ones Parse looks for.
            Root.Options.Add(new HelpOption());
            Root.Options.Add(new VersionOption());
            Root.Arguments.Add(file);
            file.Validators.Add(CheckOpenedFile);
            // These rules span several options, so they sit on the command and not on one option.
            // "Implicit: false" means the user typed the option; a value that comes from a default
            // is implicit and does not count. For example, "--recording-part 0-300" without
            // --offline is refused, and "--drawer 1/4 --offline" is refused for want of
            // --frame-socket.
            Root.Validators.Add(command =>
            {
                // The pieces of one export match only when each advances on the same exact steps.
                if (command.GetResult(recordingPart) is { Implicit: false } && !command.GetValue(offline))
                    command.AddError("--recording-part needs --offline: a piece is made on the virtual clock, as the others are.");
                // Several processes draw the same frames only when each advances on the same exact steps.
                if (command.GetResult(drawer) is { Implicit: false }
                    && (!command.GetValue(offline) || command.GetResult(frameSocket) is null or { Implicit: true } || command.GetResult(recordingPart) is { Implicit: false }))
                    command.AddError("--drawer needs --offline and --frame-socket, and no --recording-part.");
            });
        }

        /// <summary>The file must be a song or a picture, and must not name what an option names as well.</summary>
        private void CheckOpenedFile(ArgumentResult argument)
        {
            // The argument is optional, so there may be no token, and then there is nothing to
            // check.
            if (argument.Tokens is not [var token]) return;
            var reading = OpenedFile.Read(token.Value);
            if (reading.Problem is { } problem) argument.AddError(problem);
            else if (reading.Extra == OpenedFile.Project)
            {
                // The argument's parent is the command's result, through which the sibling options
                // can be looked up. Only a typed --project clashes with an opened project.
                if (argument.Parent is CommandResult withProject && withProject.GetResult(project) is { Implicit: false })
                    argument.AddError($"{token.Value} and --project both name the project; give one of them.");
            }
            else if (argument.Parent is CommandResult command && extras.Single(e => e.Name == reading.Extra).Option is var named
                     && command.GetResult(named) is { Implicit: false })
                argument.AddError($"{token.Value} and {named.Name} both name the {(reading.Extra == "song" ? "song" : "picture")}; give one of them.");
        }

        public Command Root { get; }

        /// <summary>
        /// Expects an error-free result produced by this object's Root; Parse makes sure of both.
        /// </summary>
        public LaunchSettings Read(ParseResult result)
        {
            // Holds just the extras that were given, so a missing key means "not asked for";
            // LaunchChecks relies on that for videoPath. An option typed with an empty value still
            // gets its key.
            var given = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            // An opened file is taken from wherever it was opened, so the stored path holds from any folder.
            var opened = result.GetValue(file) is { } path ? (OpenedFile.Read(path).Extra, Path.GetFullPath(path)) : (null, "");
            // The extras come out in the order of ExtraNames, not as typed: "--image a.png --song
            // b.mp3" yields song, then image.
            foreach (var (name, option) in extras)
            {
                // A typed option is stored as written, while an opened file is stored by its full
                // path. Both cannot apply to one name, since CheckOpenedFile has refused that.
                if (result.GetResult(option) is { Implicit: false }) given[name] = result.GetValue(option) ?? "";
                else if (opened.Extra == name) given[name] = opened.Item2;
            }

            // Project follows the same pattern: the text of --project as typed, else the full path
            // of an opened project, else null.
            return new LaunchSettings(
                given,
                result.GetValue(dataDir)!,
                result.GetValue(offline),
                result.GetValue(noWindow),
                result.GetValue(runSeconds),
                result.GetValue(screenshot),
                result.GetValue(dumpPrefs),
                result.GetValue(authoring),
                result.GetValue(commandSocket),
                result.GetValue(audioChannels),
                result.GetValue(microphone))
            {
                HiddenWindow = result.GetValue(hiddenWindow),
                NoPanel = result.GetValue(noPanel),
                Project = result.GetValue(project) ?? (opened.Extra == OpenedFile.Project ? opened.Item2 : null),
                Quality = result.GetValue(quality),
                RecordingPart = result.GetValue(recordingPart),
                Drawers = result.GetValue(drawers),
                DrawerShare = result.GetValue(drawer),
                FrameSocket = result.GetValue(frameSocket),
            };
        }

        // Parsed by hand so that "1.5" means the same under every culture.
        private static double? ParsePositiveSeconds(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            // The Float style also takes exponents, so "1e2" is 100 seconds. "1,5" does not parse,
            // and NaN and infinities, which can parse, are stopped by the IsFinite test.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0)
                return seconds;
            argument.AddError($"--run-seconds needs a number of seconds above 0, not '{text}'.");
            return null;
        }

        private static string? ParsePngPath(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            // The ending may be in either case, so "view.PNG" passes, but a bare ".png" has no
            // name before it and is refused.
            if (text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && text.Length > ".png".Length) return text;
            argument.AddError($"--screenshot needs a file name ending in .png, not '{text}'.");
            return null;
        }

        private static int? ParseDeviceNumber(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            // NumberStyles.None admits digits alone, so "-1", "+1" and " 1" fail without a
            // separate range test, as does a number too large for an int.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var device)) return device;
            argument.AddError($"--microphone needs a device number, 0 or more, not '{text}'.");
            return null;
        }

        private static RecordingQuality ParseQuality(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            switch (text.ToLowerInvariant())
            {
                case "low": return RecordingQuality.Low;
                case "medium": return RecordingQuality.Medium;
                case "high": return RecordingQuality.High;
            }
            argument.AddError($"--quality must be low, medium or high, not '{text}'.");
            // The return type has no null, so some value must be returned; the error just added
            // keeps it from being used.
            return RecordingQuality.Medium;
        }

        private static RecordingPart? ParseRecordingPart(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (text == "sound") return RecordingPart.SoundOnly;
            var dash = text.IndexOf('-');
            // The dash must follow at least one digit, so "-300" is refused for lack of a FIRST.
            // "0-300" splits into first 0 and rest "300"; "1-2-3" leaves "2-3", which is not a
            // number and ends in the error.
            if (dash > 0 && long.TryParse(text[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var first))
            {
                var rest = text[(dash + 1)..];
                // An open end is stored as the largest long, so "300-" becomes frames 300 to
                // long.MaxValue.
                if (rest.Length == 0) return RecordingPart.Frames(first, long.MaxValue);
                // END must lie above FIRST, so "300-300", an empty piece, is refused.
                if (long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var end) && end > first)
                    return RecordingPart.Frames(first, end);
            }
            argument.AddError($"--recording-part must be FIRST-END (frame numbers, END above FIRST), FIRST- or sound, not '{text}'.");
            return null;
        }

        private static int? ParseDrawers(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count is >= 1 and <= MaxDrawers) return count;
            argument.AddError($"--drawers must be a whole number from 1 to {MaxDrawers}, not '{text}'.");
            return null;
        }

        private static FrameShare? ParseDrawer(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            var slash = text.IndexOf('/');
            // K runs from 1 to N - 1, so with N = 4 the shares 1/4, 2/4 and 3/4 are accepted,
            // while 0/4 and 4/4 are not; the smallest N that can pass is 2. N also obeys the limit
            // that --drawers has.
            if (slash > 0 && int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
                && int.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && k >= 1 && k < n && n <= MaxDrawers)
                return new FrameShare(k, n);
            argument.AddError($"--drawer must be K/N with K from 1 to N - 1, not '{text}'.");
            return null;
        }

        private static int ParseChannelCount(ArgumentResult argument)
        {
            var text = argument.Tokens.Count == 1 ? argument.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var channels) && channels is 1 or 2) return channels;
            argument.AddError($"--audio-channels must be 1 or 2, not '{text}'.");
            // Zero is no valid channel count; it merely fills the return value, and Parse exits on
            // the error before the settings are built.
            return 0;
        }
    }
}
