using System.Globalization;

namespace Glenspire.Desktop;

/// <summary>The program's command line: <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--scene NAME</c>, <c>--user-data DIR</c>, <c>--content DIR</c>, <c>--verbose</c>, <c>--help</c>.</summary>
public sealed record DesktopOptions
{
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string Scene { get; init; } = "test";

    /// <summary>Folder of the preference store; the user's data folder when not given.</summary>
    public string? UserData { get; init; }

    /// <summary>Folder holding data/ and resources/; found upwards from the program when not given.</summary>
    public string? Content { get; init; }

    public bool Help { get; init; }

    /// <summary>Whether the window library's information lines are printed too.</summary>
    public bool Verbose { get; init; }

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
            if (name is not ("--frames" or "--screenshot" or "--scene" or "--user-data" or "--content"))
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
        Usage: Glenspire.Desktop [--scene NAME] [--frames N] [--screenshot FILE] [--user-data DIR] [--content DIR] [--verbose]
          --scene NAME       demo scene to show (default "test")
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG
          --user-data DIR    folder of the saved preferences (default: the user's local data folder/Glenspire)
          --content DIR      folder holding data/ and resources/ (default: found upwards from the program)
          --verbose          also print the window library's information lines (display, OpenGL, textures)
        """;
}
