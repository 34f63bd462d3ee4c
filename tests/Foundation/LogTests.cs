/*
 * Checks what the static log keeps in memory against what it writes to a file. One test overruns
 * the limit on kept lines, the other the limit on kept characters. Both start with Log.Configure,
 * because their absolute counts hold only from a log that starts at zero.
 */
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

    [Fact]
    public void Long_lines_wrap_the_kept_text_dropping_only_the_oldest_and_every_line_reaches_the_file_whole()
    {
        string path = Path.Combine(Path.GetTempPath(), "log-test-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            Log.Configure(TextWriter.Null, path, echo: false);
            // Lines of 1000 characters: the kept text holds about a thousand of them, so 2500 wrap it twice.
            var buffer = new char[1000];
            int total = 2500;
            for (int i = 0; i < total; i++)
            {
                Array.Fill(buffer, (char)('a' + i % 26));
                i.TryFormat(buffer, out _, default, System.Globalization.CultureInfo.InvariantCulture);
                Log.Info(buffer.AsSpan());
            }
            Log.Error("the last line");

            var kept = Log.Lines;
            Assert.Equal(total + 1, Log.Count);
            Assert.InRange(kept.Count, Log.KeptChars / 1000 - 2, Log.KeptChars / 1000);
            Assert.Equal("the last line", kept[^1]);
            // The kept lines are the newest, whole and in order, and keep their absolute indices.
            int firstKept = Log.Count - kept.Count;
            for (int k = 0; k < kept.Count - 1; k++)
            {
                int i = firstKept + k;
                Assert.Equal(1000, kept[k].Length);
                // The letter after the digits ends the number, so 150 cannot pass for 1501.
                Assert.StartsWith(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + (char)('a' + i % 26), kept[k], StringComparison.Ordinal);
            }
            Assert.Equal(firstKept, Log.IndexOf(firstKept.ToString(System.Globalization.CultureInfo.InvariantCulture) + (char)('a' + firstKept % 26), 0));
            Assert.Equal(total, Log.IndexOf("the last line", 0));

            Log.Close();
            var written = File.ReadAllLines(path);
            Assert.Equal(total + 1, written.Length);
            // The file puts a level mark before the text, "I " or "E ", which the kept lines lack.
            Assert.Equal("I 1999" + new string((char)('a' + 1999 % 26), 996), written[1999]);
            Assert.Equal("E the last line", written[^1]);
        }
        finally
        {
            // The log is static and outlives the test, so it is pointed away from the file before
            // the directory goes.
            Log.Configure(TextWriter.Null, null, echo: false);
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
