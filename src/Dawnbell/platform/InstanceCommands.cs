namespace Dawnbell.Platform;

/// <summary>The commands a start of the program sends to the running one (docs/alarms.md).</summary>
public enum InstanceCommand
{
    /// <summary>Bring the window to the front.</summary>
    Show,

    /// <summary>The same as the window's close button.</summary>
    Close,

    /// <summary>Quit, with a warning about active alarms.</summary>
    Quit,

    /// <summary>Re-read the alarm files (another tool changed them).</summary>
    Register,
}

/// <summary>The command words of the single-instance socket: each command is its lower-case name on one line.</summary>
public static class InstanceCommands
{
    /// <summary>The word that names <paramref name="command"/> on the socket.</summary>
    public static string Word(InstanceCommand command) => command.ToString().ToLowerInvariant();

    /// <summary>The command of a line (surrounding white space ignored); false for any other text.</summary>
    public static bool TryParse(string line, out InstanceCommand command)
    {
        ArgumentNullException.ThrowIfNull(line);
        var word = line.Trim();
        foreach (var known in Enum.GetValues<InstanceCommand>())
        {
            if (word == Word(known))
            {
                command = known;
                return true;
            }
        }

        command = default;
        return false;
    }
}
