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
        var sb = new StringBuilder(Math.Min(value.Length, Math.Max(1, maxLength)) + 8);
        if (Escape(value, maxLength, sb) < value.Length) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>
    /// The value as it is up to <paramref name="maxLength"/> characters (a character made of two halves is never
    /// cut in two); past that it is cut, and what was left out is told in UTF-8 bytes: "… (N more bytes)".
    /// </summary>
    public static string Capped(string? value, int maxLength)
    {
        if (value is null) return "";
        if (value.Length <= maxLength) return value;
        int keep = Math.Max(0, maxLength);
        if (keep > 0 && char.IsHighSurrogate(value[keep - 1])) keep--;
        int rest = Encoding.UTF8.GetByteCount(value.AsSpan(keep));
        return string.Concat(value.AsSpan(0, keep), $"… ({rest.ToString(CultureInfo.InvariantCulture)} more bytes)");
    }

    /// <summary>Appends the value escaped, up to <paramref name="maxLength"/> characters of output; how many characters of it went in.</summary>
    private static int Escape(string value, int maxLength, StringBuilder sb)
    {
        if (maxLength < 1) maxLength = 1;
        int start = sb.Length;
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
            if (sb.Length - start + piece.Length > maxLength) return i;
            sb.Append(piece);
            if (piece.Length == 2 && char.IsHighSurrogate(piece[0])) i++;
        }
        return value.Length;
    }

    private static bool IsPair(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                                   : i > 0 && char.IsHighSurrogate(s[i - 1]);
}
