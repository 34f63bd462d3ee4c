namespace OffroadStunts.Platform.UI;

/// <summary>
/// Text widths from per-letter advances close to the window's sans-serif font (DejaVu Sans), with the
/// window's gap of a 24th of the height between letters. Within a few per cent of the window's widths on ordinary text.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        float em = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c))
            {
                continue;
            }
            em += Advance(c);
            count++;
        }
        return em * EmPerHeight * fontSize + (count - 1) * fontSize / 24f;
    }

    // The window sizes text by the font's ascent-to-descent height, which is 1.164 ems in DejaVu Sans.
    private const float EmPerHeight = 2048f / 2384f;

    // Advances in ems.
    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.28f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '"' => 0.4f,
        'm' => 0.97f,
        'w' => 0.82f,
        'M' => 0.86f,
        'W' => 0.99f,
        >= 'A' and <= 'Z' => 0.7f,
        >= '0' and <= '9' => 0.64f,
        >= 'a' and <= 'z' => 0.6f,
        _ when char.IsHighSurrogate(c) => 1f,
        _ => 0.62f,
    };
}
