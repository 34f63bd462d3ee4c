namespace OffroadStunts.Platform.UI;

/// <summary>How wide a line of text is drawn, in window pixels, at a text height in window pixels.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize);
}
