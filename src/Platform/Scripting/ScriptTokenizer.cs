/*
 * Splits one line in a single left-to-right pass, with one flag for being inside quotes and one
 * for a word having begun.
 */
using System.Text;

namespace OffroadStunts.Platform.Scripting;

/// <summary>Splits a script line into words; double quotes hold spaces, \" and \\ escape inside them.</summary>
public static class ScriptTokenizer
{
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                // Any other backslash stays as written, so "a\b" in quotes keeps it. The length
                // check stops a backslash at the very end from reading past the line.
                if (ch == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                {
                    word.Append(line[++i]);
                }
                else if (ch == '"')
                {
                    quoted = false;
                }
                else
                {
                    word.Append(ch);
                }
            }
            else if (ch == '"')
            {
                quoted = true;
                // Set even when nothing follows, so "" gives an empty word. Quotes may also open
                // mid-word: a"b c"d becomes the one word ab cd.
                inWord = true;
            }
            else if (char.IsWhiteSpace(ch))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
            }
            else
            {
                word.Append(ch);
                inWord = true;
            }
        }
        if (quoted)
        {
            throw new ScriptError("unterminated quoted text");
        }
        if (inWord)
        {
            words.Add(word.ToString());
        }
        return words;
    }
}
