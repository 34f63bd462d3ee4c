using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Labs;

/// <summary>Keeps the ad test screen's labels showing the last log lines, newest at the bottom.</summary>
public sealed class AdsLabLog : Behaviour
{
    public Label[] Lines = [];

    private int _shownCount = -1;

    public override void Update()
    {
        // Only a new line costs anything; most frames just compare one count.
        int count = Log.Count;
        if (count == _shownCount || Lines.Length == 0)
        {
            return;
        }
        _shownCount = count;
        var last = Log.LinesFrom(count - Lines.Length);
        int blank = Lines.Length - last.Count;
        for (int i = 0; i < Lines.Length; i++)
        {
            Lines[i].Text = i < blank ? "" : last[i - blank];
        }
    }
}
