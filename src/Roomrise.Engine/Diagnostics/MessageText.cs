using System.Globalization;
using System.Text;

namespace Roomrise.Engine.Diagnostics;

/// <summary>
/// Makes any value safe to echo in a one-line message (standard error, the developer log): control characters
/// (terminal escapes, NULs, line breaks, also the Unicode line and paragraph separators) are shown escaped, as
/// \n, \t, \0 or \u001B, and a long value is cut with an ellipsis, so a message stays one line of a sane length
/// whatever the player, a script or a server handed us.
/// </summary>
public static class MessageText
{
    /// <summary>Characters of a value kept before it is cut.</summary>
    public const int DefaultMaxLength = 120;

    /// <summary>The value escaped and, past <paramref name="maxLength"/> characters of output, cut with "…".</summary>
    public static string Safe(string? value, int maxLength = DefaultMaxLength)
    {
        if (value is null) return "";
        if (maxLength < 1) maxLength = 1;
        var sb = new StringBuilder(Math.Min(value.Length, maxLength) + 8);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            string piece = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c) && !IsPair(value, i) =>
                    "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
                _ when char.IsHighSurrogate(c) => value.Substring(i, 2),
                _ => c.ToString(),
            };
            if (sb.Length + piece.Length > maxLength)
            {
                sb.Append('…');
                return sb.ToString();
            }
            sb.Append(piece);
            if (piece.Length == 2 && char.IsHighSurrogate(piece[0])) i++;
        }
        return sb.ToString();
    }

    private static bool IsPair(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                                   : i > 0 && char.IsHighSurrogate(s[i - 1]);
}
