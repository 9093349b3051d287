/*
 * Turns the command-line arguments into one options object, or into an error text for the user.
 * TryParse walks the list once; options that take a value pull the next argument through a local
 * function, and the numeric ones pass it to PositiveInt or Seconds for a range check. A bad value
 * raises a FormatException, which is caught inside the loop and ends parsing with false, so the
 * first fault is the one reported. Rules that link two options are checked after the loop, which
 * lets the options come in any order.
 */
using System.Globalization;
using CatCup.Engine.Desktop.Input;

namespace CatCup.App;

/// <summary>The command line: scripted runs for tests and bug reports, and where the data lives.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Written by hand: a new case in TryParse or a changed default below does not show up here by
    /// itself. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: catcup [options]
          --frames N          run N frames, then exit
          --screenshot PATH   save the last frame as a PNG before exit (needs --frames or --screenshot-at)
          --data-dir DIR      keep saves and logs in DIR
          --scene NAME        start in that scene instead of the default one; the rhythm kit's scenes:
                              "Demo Selection" (demos), "Basic Demo" (basic), "Colorful Demo"
                              (colorful), "Note Recorder" (recorder), kit-demo
          --click X,Y@FRAME   click at screen pixel X,Y (origin bottom-left) on that frame; repeatable;
                              X,Y>X2,Y2@FRAME drags from X,Y to X2,Y2 instead;
                              the real mouse is then ignored
          --key KEY@FRAME[+HOLD]
                              press KEY (a name such as d, space, left) on that frame and hold it
                              HOLD frames (default 2); repeatable; the real keyboard is then ignored
          --capture PATH@FRAME
                              save the picture of that frame as a PNG; repeatable
          --autoplay          a scripted player: in the game it answers the age, follows the tutorials,
                              visits the catalogue, shop and settings and plays the current song, from any
                              saved state (exit 7, with a log line why, when it is stuck for 20 s or the run
                              ends first; 5 when the level is lost); in the kit demo and the colorful
                              demo it presses the keys (the real keyboard and mouse are ignored)
          --shots DIR         with --autoplay in the game: save a picture of each screen it visits in DIR
          --exit-on-finish    kit demo and --autoplay in the game: exit when the song or level has finished
          --song N            kit demo: play song N of the song book (1 is the first)
          --song-seconds S    play only the first S seconds of each song (the game and the kit demo)
          --screenshot-at S   kit demo: save the screenshot when the song reaches S seconds
          --test-buttons      main menu: show the test control that wipes every save
          --size WxH          window size (default 540x960)
          --fps N             target frame rate (default 60; 0 unpaced)
          --no-vsync          do not wait for the display's refresh
          --help              show this
        """;

    /// <summary>
    /// 0 means the option was not given, as parsing accepts only numbers above 0; the screenshot
    /// check relies on this.
    /// </summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? DataDir { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>
    /// Repeated options add up in command-line order, which need not be frame order.
    /// </summary>
    public List<ScriptedClick> Clicks { get; } = [];

    public List<ScriptedKey> Keys { get; } = [];

    public List<(int Frame, string Path)> Captures { get; } = [];

    /// <summary>
    /// Width and height default to the game's own window size, and --size replaces both.
    /// </summary>
    public int Width { get; private set; } = CatCup.Content.Scenes.GameComposition.WindowWidth;

    public int Height { get; private set; } = CatCup.Content.Scenes.GameComposition.WindowHeight;

    /// <summary>
    /// Unlike the other whole numbers here, 0 is a valid choice.
    /// </summary>
    public int TargetFrameRate { get; private set; } = 60;

    public bool VSync { get; private set; } = true;

    public bool Help { get; private set; }

    public bool Autoplay { get; private set; }

    public bool ExitOnFinish { get; private set; }

    public bool TestButtons { get; private set; }

    public string? ShotsDir { get; private set; }

    /// <summary>Position in the song book, from 0.</summary>
    public int SongIndex { get; private set; }

    /// <summary>
    /// 0 unless --song-seconds was given, since a given value must be above 0.
    /// </summary>
    public float SongSeconds { get; private set; }

    /// <summary>Song time at which the screenshot is taken; negative for none.</summary>
    public float ScreenshotAtSongSeconds { get; private set; } = -1f;

    /// <summary>
    /// On false, error holds the message and options holds whatever was read before the fault, so a
    /// caller should not run with it. When a single-valued option is repeated, the last one wins.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the option and moves the loop index onto it, so the loop
            // does not read it as an option. With "--frames 10 --autoplay", i goes from 0 to 1
            // here and the loop goes on at 2. Call it once per option, as a second call would
            // consume another argument.
            string Value()
            {
                // A following option counts as a missing value: "--scene --autoplay" fails instead
                // of naming a scene "--autoplay". A single dash passes, so "--fps -5" reaches its
                // own range check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--frames":
                        options.Frames = PositiveInt(arg, Value());
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = Value();
                        break;
                    case "--data-dir":
                        options.DataDir = Value();
                        break;
                    case "--scene":
                        options.Scene = Value();
                        break;
                    case "--click":
                        if (!ScriptedClick.TryParse(Value(), out var click, out var clickError))
                        {
                            // The click parser's own message is passed on, as is the key parser's
                            // below.
                            throw new FormatException(clickError);
                        }

                        options.Clicks.Add(click);
                        break;
                    case "--key":
                        if (!ScriptedKey.TryParse(Value(), out var press, out var keyError))
                        {
                            throw new FormatException(keyError);
                        }

                        options.Keys.Add(press);
                        break;
                    case "--capture":
                        var capture = Value();
                        var at = capture.LastIndexOf('@');
                        // An index of -1 means no @ and 0 means an empty path. NumberStyles.None
                        // admits digits only, so signs and spaces are refused, while frame 0 is
                        // accepted.
                        if (at <= 0 || !int.TryParse(capture.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var captureFrame))
                        {
                            throw new FormatException($"--capture \"{capture}\" is not PATH@FRAME");
                        }

                        options.Captures.Add((captureFrame, capture[..at]));
                        break;
                    case "--size":
                        var size = Value();
                        // Either case of the letter works. "540x960" splits at index 3 into "540"
                        // and "960"; "x960" gets past the test below but fails in PositiveInt on
                        // its empty width.
                        var x = size.IndexOf('x', StringComparison.OrdinalIgnoreCase);
                        if (x < 0)
                        {
                            throw new FormatException($"--size \"{size}\" is not WxH");
                        }

                        options.Width = PositiveInt(arg, size[..x]);
                        options.Height = PositiveInt(arg, size[(x + 1)..]);
                        break;
                    case "--fps":
                        var fps = Value();
                        // PositiveInt does not fit because 0 is allowed. A minus sign parses, so
                        // the range test is what turns "-5" away.
                        if (!int.TryParse(fps, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate) || rate < 0)
                        {
                            throw new FormatException($"--fps needs a whole number of 0 or more, not \"{fps}\"");
                        }

                        options.TargetFrameRate = rate;
                        break;
                    case "--no-vsync":
                        options.VSync = false;
                        break;
                    case "--autoplay":
                        options.Autoplay = true;
                        break;
                    case "--exit-on-finish":
                        options.ExitOnFinish = true;
                        break;
                    case "--shots":
                        options.ShotsDir = Value();
                        break;
                    case "--test-buttons":
                        options.TestButtons = true;
                        break;
                    case "--song":
                        // The user counts from 1 and the index from 0: "--song 3" stores 2.
                        // PositiveInt refuses 0, so the index cannot become negative.
                        options.SongIndex = PositiveInt(arg, Value()) - 1;
                        break;
                    case "--song-seconds":
                        options.SongSeconds = Seconds(arg, Value());
                        break;
                    case "--screenshot-at":
                        options.ScreenshotAtSongSeconds = Seconds(arg, Value());
                        break;
                    case "--help" or "-h":
                        // Only sets the flag; parsing goes on, so a bad argument after it still
                        // makes the result false.
                        options.Help = true;
                        break;
                    default:
                        // Bare words end up here too, as there are no positional arguments, and
                        // option names are case-sensitive.
                        throw new FormatException($"unknown option \"{arg}\"");
                }
            }
            catch (FormatException e)
            {
                // The value reader, the number helpers and the cases above all report through this
                // one exception type; other exceptions pass through to the caller.
                error = e.Message;
                return false;
            }
        }

        // The defaults 0 and -1 stand for "not given", so a path alone fails, while a path with
        // either a frame count or a song time passes.
        if (options.ScreenshotPath is not null && options.Frames == 0 && options.ScreenshotAtSongSeconds < 0f)
        {
            error = "--screenshot needs --frames (the last frame is saved) or --screenshot-at";
            return false;
        }

        // The reverse rule: a song time without a path would leave the picture nowhere to go.
        if (options.ScreenshotAtSongSeconds >= 0f && options.ScreenshotPath is null)
        {
            error = "--screenshot-at needs --screenshot PATH";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads a finite number above 0 with a point as decimal sign whatever the system's locale;
    /// "1.5" and "1e2" both work. The finite test is needed because NaN is not &lt;= 0 and would
    /// otherwise get through.
    /// </summary>
    private static float Seconds(string option, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value <= 0f)
        {
            throw new FormatException($"{option} needs a number of seconds above 0, not \"{text}\"");
        }

        return value;
    }

    /// <summary>
    /// Text that is not a number, a value too large for an int such as "3000000000", and 0 or less
    /// all give the same message, which names the option. Surrounding spaces and a leading plus are
    /// accepted.
    /// </summary>
    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value <= 0)
        {
            throw new FormatException($"{option} needs a whole number above 0, not \"{text}\"");
        }

        return value;
    }
}
