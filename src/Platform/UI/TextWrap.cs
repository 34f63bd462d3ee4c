using System.Globalization;

namespace OffroadStunts.Platform.UI;

/// <summary>Breaks text into lines that fit a width: at spaces, at line breaks, and inside words too long for a line.</summary>
public static class TextWrap
{
    /// <summary>The lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> by <paramref name="measure"/>.</summary>
    public static List<string> Break(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        Break(text, maxWidth, measure, lines);
        return lines;
    }

    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first). Spaces where a line breaks are dropped; a line holds at least
    /// one letter (with its accents, or a whole emoji) even when that alone is too wide, so every letter is shown once.
    /// </summary>
    public static void Break(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            BreakParagraph(text, start, paragraphEnd, maxWidth, measure, lines);
            if (nl < 0)
            {
                return;
            }
            start = nl + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        if (start == end || !(maxWidth > 0) || measure(text[start..end]) <= maxWidth)
        {
            // Fits (or there is no width to fit): the paragraph as it is, an empty one as an empty line.
            lines.Add(text[start..end]);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // The furthest word end that still fits on this line.
            int fitEnd = -1;
            int i = lineStart;
            while (i < end)
            {
                while (i < end && text[i] != ' ')
                {
                    i++;
                }
                if (measure(text[lineStart..i]) > maxWidth)
                {
                    break;
                }
                fitEnd = i;
                while (i < end && text[i] == ' ')
                {
                    i++;
                }
            }
            if (fitEnd <= lineStart)
            {
                // The first word alone is too wide: as many of its letters as fit.
                fitEnd = FitLetters(text, lineStart, end, maxWidth, measure);
            }
            else if (i >= end && fitEnd == end)
            {
                lines.Add(text[lineStart..end]);
                return;
            }
            lines.Add(text[lineStart..fitEnd].TrimEnd(' '));
            lineStart = fitEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static int FitLetters(string text, int start, int end, float maxWidth, Func<string, float> measure)
    {
        int fit = start + StringInfo.GetNextTextElementLength(text.AsSpan(start, end - start));
        while (fit < end)
        {
            int next = fit + StringInfo.GetNextTextElementLength(text.AsSpan(fit, end - fit));
            if (next > end || measure(text[start..next]) > maxWidth)
            {
                break;
            }
            fit = next;
        }
        return fit;
    }
}
