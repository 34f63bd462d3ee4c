using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Tests.Foundation;

public sealed class LogTests
{
    [Fact]
    public void A_long_session_keeps_only_the_newest_lines_and_indices_stay_absolute()
    {
        Log.Configure(TextWriter.Null, null, echo: false);
        for (int i = 0; i < Log.KeptLines + 10; i++)
        {
            Log.Info("line " + i);
        }

        Assert.Equal(Log.KeptLines + 10, Log.Count);
        Assert.Equal(Log.KeptLines, Log.Lines.Count);
        Assert.Equal("line 10", Log.Lines[0]);
        Assert.Equal(["line 50008", "line 50009"], Log.LinesFrom(Log.Count - 2));
        Assert.Equal(30, Log.IndexOf("line 3", 0)); // "line 3" itself was dropped; "line 30" is the first kept match
        Assert.Equal(Log.KeptLines + 5, Log.IndexOf("line 50005", 0));
        Assert.Equal(-1, Log.IndexOf("line 50005", Log.KeptLines + 6));
    }
}
