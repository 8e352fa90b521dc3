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

    /// <summary>The escaped value in single quotes.</summary>
    public static string Quote(string? value) => "'" + Escape(value) + "'";

    // A backslash is escaped only in a value that has other escapes, so plain Windows paths read as they are.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
}
