using System.Globalization;
using Glenspire.Engine.Raylib;

namespace Glenspire.Desktop;

/// <summary>The program's command line: <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--scene NAME [ARGUMENT]</c>, <c>--server URL</c>, <c>--user-data DIR</c>, <c>--content DIR</c>, <c>--verbose</c>, <c>--msaa auto|on|off</c>, <c>--press-start</c>, <c>--skip-intro</c>, <c>--keep-tutorials</c>, <c>--reports</c>, <c>--server-select</c>, <c>--help</c>.</summary>
public sealed record DesktopOptions
{
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>A demo scene to show instead of the game; null plays the game.</summary>
    public string? Scene { get; init; }

    /// <summary>What the demo scene is told after its name (a scene reads it through <see cref="SceneArguments"/>); null when nothing follows.</summary>
    public string? SceneArgument { get; init; }

    /// <summary>The game server to play against; null starts the local game server inside the program.</summary>
    public string? Server { get; init; }

    /// <summary>Folder of the preference store; the user's data folder when not given.</summary>
    public string? UserData { get; init; }

    /// <summary>Folder holding data/ and resources/; found upwards from the program when not given.</summary>
    public string? Content { get; init; }

    public bool Help { get; init; }

    /// <summary>Whether the window smooths edges by multisampling: by default only where a graphics card draws.</summary>
    public Multisampling Multisampling { get; init; } = Multisampling.Auto;

    /// <summary>
    /// Whether the window's GL calls run on a thread of their own, beside the next frame's step; unset, the
    /// environment's GLENSPIRE_DRAW_THREAD (on or off) says.
    /// </summary>
    public bool? DrawBeside { get; init; }

    /// <summary>Whether the window library's information lines are printed too.</summary>
    public bool Verbose { get; init; }

    /// <summary>Whether the program presses the title's start button once it may (unattended runs).</summary>
    public bool PressStart { get; init; }

    /// <summary>Whether the program presses the intro's skip button, and then the tutorials' Skip and OK (unattended runs).</summary>
    public bool SkipIntro { get; init; }

    /// <summary>With <see cref="SkipIntro"/>: the tutorials are left to the player (a run that follows them).</summary>
    public bool KeepTutorials { get; init; }

    /// <summary>Whether the game logs the report lines the CI window steps read (a player's game runs no report).</summary>
    public bool Reports { get; init; }

    /// <summary>Whether the game starts on the developers' server selector (developer builds only).</summary>
    public bool ServerSelect { get; init; }

    /// <summary>Parses the arguments; a message (and null) for anything it does not understand.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                options = options with { Help = true };
                continue;
            }
            if (name == "--verbose")
            {
                options = options with { Verbose = true };
                continue;
            }
            if (name == "--press-start")
            {
                options = options with { PressStart = true };
                continue;
            }
            if (name == "--skip-intro")
            {
                options = options with { SkipIntro = true };
                continue;
            }
            if (name == "--keep-tutorials")
            {
                options = options with { KeepTutorials = true };
                continue;
            }
            if (name == "--reports")
            {
                options = options with { Reports = true };
                continue;
            }
            if (name == "--server-select")
            {
                options = options with { ServerSelect = true };
                continue;
            }
            if (name is not ("--frames" or "--screenshot" or "--scene" or "--server" or "--user-data" or "--content" or "--msaa" or "--draw-thread"))
            {
                error = $"unknown option '{name}'";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of 1 or more, not '{value}'";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    if (i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        options = options with { SceneArgument = args[++i] };
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                    {
                        error = $"--server needs an http(s) address, not '{value}'";
                        return null;
                    }
                    options = options with { Server = server.AbsoluteUri.EndsWith('/') ? server.AbsoluteUri : server.AbsoluteUri + "/" };
                    break;
                case "--msaa":
                    if (value is not ("auto" or "on" or "off"))
                    {
                        error = $"--msaa needs auto, on or off, not '{value}'";
                        return null;
                    }
                    options = options with { Multisampling = value == "on" ? Multisampling.On : value == "off" ? Multisampling.Off : Multisampling.Auto };
                    break;
                case "--draw-thread":
                    if (value is not ("on" or "off"))
                    {
                        error = $"--draw-thread needs on or off, not '{value}'";
                        return null;
                    }
                    options = options with { DrawBeside = value == "on" };
                    break;
                case "--user-data":
                    options = options with { UserData = value };
                    break;
                default:
                    options = options with { Content = value };
                    break;
            }
        }
        return options;
    }

    public const string Usage = """
        Usage: Glenspire.Desktop [--server URL | --scene NAME [ARGUMENT]] [--frames N] [--screenshot FILE] [--user-data DIR] [--content DIR] [--verbose] [--msaa auto|on|off] [--draw-thread on|off] [--press-start] [--skip-intro [--keep-tutorials]] [--reports] [--server-select]
          (no option)        play the game against a local game server started inside the program
          --server URL       play against the game server at URL instead
          --scene NAME       show a demo scene instead of the game (some take an ARGUMENT, e.g. --scene families Archer,Bard)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG
          --user-data DIR    folder of the saved preferences and the local server's accounts (default: the user's local data folder/Glenspire)
          --content DIR      folder holding data/ and resources/ (default: found upwards from the program)
          --verbose          also print the window library's information lines (display, OpenGL, textures)
          --msaa MODE        smooth edges by 4x multisampling: auto (the default: only where a graphics card draws, not a software renderer), on or off
          --draw-thread MODE the window's GL calls on a thread of their own, beside the next frame's step: on or off (the default)
          --press-start      press the title's start button once the game may start
          --skip-intro       press the intro's skip button when a new account's intro plays, then the Skip (else the OK) of every tutorial shown
          --keep-tutorials   with --skip-intro: skip the intro only and leave the tutorials to the player
          --reports          log the report lines the CI window steps read (the game's state, screens opened, claims)
          --server-select    developer builds: start on the server selector (server, tag options, sign-in), then the game
        """;
}
