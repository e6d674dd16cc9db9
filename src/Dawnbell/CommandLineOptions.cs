/*
 * Turns the argument list into an immutable set of options, or into null and a message that names
 * the first bad argument. Parse walks the arguments once from left to right, and each recognised
 * one replaces the options with a changed copy, so a repeated option keeps its last value. Nothing
 * here acts on the options or checks that combinations make sense.
 */
namespace Dawnbell;

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Parse does not read this text, so an option added to or renamed in its switch has to be
    /// changed here by hand too.
    /// </summary>
    public const string Usage = """
        Usage: dawnbell [options]

          --data-dir DIR        keep all data (store, alarms, cache, logs) under DIR
          --log-file PATH       write the log to PATH instead of the data folder
          --scene NAME          open the screen NAME directly (development)
          --model PATH          the model settings file for the PuppixPreview screen
          --automation          answer JSON-line commands on standard input, one JSON line each on standard output
          --background          start with the window hidden (alarms still ring)
          --quit                ask a running Dawnbell to quit
          --ring ID             ring alarm ID now if it is due (what Dawnbell's system timers start)
          --install-autostart   start Dawnbell hidden at every login, so alarms survive a reboot
          --help                show this text
        """;

    public bool Help { get; init; }

    public string? DataDir { get; init; }

    public string? LogFile { get; init; }

    /// <summary>
    /// Parse accepts any non-empty name; DawnbellApp.Start looks it up and opens the start screen
    /// when it is unknown.
    /// </summary>
    public string? Scene { get; init; }

    public string? Model { get; init; }

    public bool Automation { get; init; }

    public bool Background { get; init; }

    public bool Quit { get; init; }

    public bool InstallAutostart { get; init; }

    /// <summary>The alarm a system timer started this run for ("--ring ID").</summary>
    public int? Ring { get; init; }

    /// <summary>Parses the arguments; <paramref name="error"/> says what was wrong when the result is null.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new CommandLineOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the current option's value. It advances the loop's own i,
            // so the loop does not then read the value as an option. An argument starting with
            // "--" is left in place: "--data-dir --quit" yields null here, and Parse reports that
            // --data-dir needs a value.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--automation":
                    options = options with { Automation = true };
                    break;
                case "--background":
                    options = options with { Background = true };
                    break;
                case "--quit":
                    options = options with { Quit = true };
                    break;
                case "--install-autostart":
                    options = options with { InstallAutostart = true };
                    break;
                case "--ring":
                    // NumberStyles.None admits digits alone, so "12" gives 12, while "-5", " 5", a
                    // number too large for an int and a missing value (null) all fail.
                    if (!int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ring))
                    {
                        error = "--ring needs an alarm ID (a decimal number)";
                        return null;
                    }

                    options = options with { Ring = ring };
                    break;
                case "--data-dir" or "--log-file" or "--scene" or "--model":
                    var value = Value();
                    // An empty argument passes Value(), since it does not start with "--", so it
                    // is refused here along with a missing one.
                    if (string.IsNullOrEmpty(value))
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }

                    // The last arm stands for --model, the only name left from the case label
                    // above; a name added there needs its own arm, or its value would land in
                    // Model.
                    options = arg switch
                    {
                        "--data-dir" => options with { DataDir = value },
                        "--log-file" => options with { LogFile = value },
                        "--scene" => options with { Scene = value },
                        _ => options with { Model = value },
                    };
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }

        return options;
    }
}
