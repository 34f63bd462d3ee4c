using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>Which stored progress a finished level moves, named as the menu reads them, not as the code computes them.</summary>
public class ProgressKeyTests
{
    private static readonly string[] Keys = ["MissionCheck", "MissionCheck_Forest", "MissionCheck_Desert"];

    [Theory]
    [InlineData(0, 0, "MissionCheck")]
    [InlineData(0, 1, "MissionCheck")] // off-road has one list whatever the environment says
    [InlineData(1, 0, "MissionCheck_Forest")]
    [InlineData(1, 1, "MissionCheck_Desert")]
    public void A_finished_level_moves_the_progress_of_its_own_list_and_no_other(int mode, int env, string moved)
    {
        const int level = 3;
        using var run = GameplayRun.Start(mode, env, level, before: () =>
        {
            foreach (var key in Keys)
            {
                PlayerPrefs.SetInt(key, level);
            }
        });
        run.Enter("Finish");
        run.Advance(1.1);
        Assert.Equal(Keys.Select(k => k == moved ? level + 1 : level), Keys.Select(PlayerPrefs.GetInt));
    }
}
