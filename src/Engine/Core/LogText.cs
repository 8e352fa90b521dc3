using System.Globalization;
using System.Text;

namespace Drenchfall.Engine;

/// <summary>
/// Values from outside the game (paths, addresses, command-line values, file contents) go into the
/// log through here: control characters are written as escapes, so a newline in a value cannot
/// forge a log line of its own.
/// </summary>
public static class LogText
{
    /// <summary>The value with control characters escaped (\n, \r, \t, \0 and \uXXXX for the rest).</summary>
    public static string Escape(string? value)
    {
        if (value == null) return "(none)";
        int i = 0;
        while (i < value.Length && !NeedsEscape(value[i])) i++;
        if (i == value.Length) return value;
        var sb = new StringBuilder(value.Length + 8);
        sb.Append(value, 0, i);
        for (; i < value.Length; i++)
        {
            char c = value[i];
            if (!NeedsEscape(c) && c != '\\') { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                case '\\': sb.Append("\\\\"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// A whole message made safe for one entry of a log file: a line break stays (an exception's stack
    /// trace is many lines) but every line after the first is indented, so no value inside a message
    /// can start a line that reads as an entry of its own; other control characters are escaped.
    /// </summary>
    public static string ForLogEntry(string message)
    {
        int i = 0;
        while (i < message.Length && !(NeedsEscape(message[i]) && message[i] != '\t')) i++;
        if (i == message.Length) return message;
        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (c == '\n')
            {
                sb.Append('\n');
                if (i + 1 < message.Length && message[i + 1] is not (' ' or '\t')) sb.Append("    ");
            }
            else if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') { }
            else if (c == '\t' || !NeedsEscape(c)) sb.Append(c);
            else sb.Append(Escape(c.ToString()));
        }
        return sb.ToString();
    }

    /// <summary>The escaped value in single quotes.</summary>
    public static string Quote(string? value) => "'" + Escape(value) + "'";

    // A backslash is escaped only in a value that has other escapes, so plain Windows paths read as they are.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
