/*
 * Walks C# source with one index, passed by reference between readers that each leave it just past
 * what they consumed. ScanCode skips comments and hands literals to ReadString or ReadRaw, and
 * both it and ReadString use ReadEscape for backslashes. ReadString calls ScanCode again for each
 * interpolation hole, so nested literals are found too. All text gathers in one StringBuilder,
 * which CollectNonAscii reduces to code points and Literals returns whole.
 */
using System.Globalization;
using System.Text;

namespace Tests.Desktop;

/// <summary>
/// Collects the characters of a C# file's string and character literals (escapes decoded), with
/// comments skipped. Handles regular, verbatim, interpolated and raw literals.
/// </summary>
internal static class CSharpLiterals
{
    /// <summary>
    /// Adds to the caller's set without clearing it, so the characters of several sources can be
    /// gathered in one.
    /// </summary>
    public static void CollectNonAscii(string source, ISet<int> into)
    {
        var text = new StringBuilder();
        int i = 0;
        ScanCode(source, ref i, text, stopAtBrace: false);
        // Runes join surrogate pairs into one code point. ASCII and the byte order mark are left
        // out.
        foreach (Rune r in text.ToString().EnumerateRunes())
            if (r.Value > 0x7F && r.Value != 0xFEFF) into.Add(r.Value);
    }

    /// <summary>Literal characters of <paramref name="source"/>, for tests of the scanner itself.</summary>
    public static string Literals(string source)
    {
        var text = new StringBuilder();
        int i = 0;
        ScanCode(source, ref i, text, stopAtBrace: false);
        return text.ToString();
    }

    /// <summary>Code until the end (or an unmatched '}' inside an interpolation hole).</summary>
    private static void ScanCode(string s, ref int i, StringBuilder literals, bool stopAtBrace)
    {
        // Counts braces opened inside a hole, so the inner brace of {new { A = 1 }} does not end
        // it.
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            // Comments are tested before quotes; otherwise an apostrophe in a comment would open a
            // literal.
            if (c == '/' && Peek(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && Peek(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                continue;
            }
            if (c == '{') depth++;
            if (c == '}')
            {
                // Leaves the index on the brace, and ReadString steps over it.
                if (stopAtBrace && depth == 0) return;
                depth--;
            }
            if (c == '\'')
            {
                i++;
                // Stopping at the line end keeps a stray apostrophe from swallowing the rest of
                // the source.
                while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                {
                    if (s[i] == '\\') ReadEscape(s, ref i, literals);
                    else literals.Append(s[i++]);
                }
                i++;
                continue;
            }
            if (c is '"' or '$' or '@' && StartsLiteral(s, i, out int dollars, out bool verbatim, out int quotes, out int bodyStart))
            {
                i = bodyStart;
                if (quotes >= 3) ReadRaw(s, ref i, quotes, literals);
                else ReadString(s, ref i, verbatim, dollars > 0, literals);
                continue;
            }
            i++;
        }
    }

    private static bool StartsLiteral(string s, int i, out int dollars, out bool verbatim, out int quotes, out int bodyStart)
    {
        dollars = 0;
        verbatim = false;
        int j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            if (s[j] == '$') dollars++;
            else verbatim = true;
            j++;
        }
        quotes = 0;
        while (j < s.Length && s[j] == '"') { quotes++; j++; }
        bodyStart = j;
        if (quotes == 0) return false;
        if (quotes == 2)
        {
            // "" is an empty literal: open it at the first quote, the second closes it.
            quotes = 1;
            bodyStart = j - 1;
        }
        return true;
    }

    private static void ReadString(string s, ref int i, bool verbatim, bool interpolated, StringBuilder literals)
    {
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                // A doubled quote in a verbatim literal is one quote character, not the end.
                if (verbatim && Peek(s, i + 1) == '"') { literals.Append('"'); i += 2; continue; }
                i++;
                return;
            }
            if (!verbatim && c == '\\') { ReadEscape(s, ref i, literals); continue; }
            if (!verbatim && c == '\n') return; // unterminated: leave it to the compiler
            if (interpolated && c == '{')
            {
                // A doubled brace is text; a single one opens a hole, whose code is scanned for
                // literals but not collected itself.
                if (Peek(s, i + 1) == '{') { literals.Append('{'); i += 2; continue; }
                i++;
                ScanCode(s, ref i, literals, stopAtBrace: true);
                i++;
                continue;
            }
            literals.Append(c);
            i++;
        }
    }

    /// <summary>
    /// Copies the body unchanged, holes included, since backslashes mean nothing here. A shorter
    /// run of quotes stays text: four opening quotes are closed only by four.
    /// </summary>
    private static void ReadRaw(string s, ref int i, int quotes, StringBuilder literals)
    {
        string close = new('"', quotes);
        int end = s.IndexOf(close, i, StringComparison.Ordinal);
        if (end < 0) end = s.Length;
        literals.Append(s, i, end - i);
        i = Math.Min(s.Length, end + quotes);
    }

    private static void ReadEscape(string s, ref int i, StringBuilder literals)
    {
        char kind = Peek(s, i + 1);
        int digits = kind switch { 'u' => 4, 'U' => 8, 'x' => -4, _ => 0 };
        if (digits == 0)
        {
            // Skipping both characters keeps an escaped quote from ending the literal.
            i += 2;
            return; // simple escapes are ASCII
        }
        int start = i + 2, len = 0, max = Math.Abs(digits);
        while (len < max && start + len < s.Length && Uri.IsHexDigit(s[start + len])) len++;
        // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are kept
        // from it.
        if (len > 0 && int.TryParse(s.AsSpan(start, len), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int cp)
            && cp is >= 0 and <= 0x10FFFF && cp is < 0xD800 or > 0xDFFF)
            literals.Append(char.ConvertFromUtf32(cp));
        i = start + len;
    }

    /// <summary>
    /// Returns a null character past the end, so callers can look ahead without their own bounds
    /// check.
    /// </summary>
    private static char Peek(string s, int i) => i < s.Length ? s[i] : '\0';
}
