/*
 * Start writes the scene's CarNo and LevelNo into the preferences, shows the model at that index
 * and calls level. That method reads the level back, activates its object and moves the model to
 * the level's placement row. The two share carno, which only Start sets, so level called earlier
 * would work with model 0.
 */
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>Places the chosen vehicle model at the classic level's start and switches that level on.</summary>
public sealed class endpoint : Behaviour
{
    public int LevelNo;
    public int CarNo;
    public GameObject? rain, rain1;
    public GameObject?[] carmodel = [];
    private int carno;
    public GameObject?[] levels = [];
    public GameObject? acivelevels;
    public GameObject? player;
    public float UpValue;

    /// <summary>The model index in use in this run.</summary>
    internal int ModelInUse => carno;

    public override void Start()
    {
        UpValue = 2.5f;
        PlayerPrefs.SetInt("ModleNum", CarNo);
        carno = PlayerPrefs.GetInt("ModleNum");
        PlayerPrefs.SetInt("level_number", LevelNo);
        Time.TimeScale = 1f;
        Entry(carmodel, PlayerPrefs.GetInt("ModleNum"))?.SetActive(true);
        level();
    }

    public void level()
    {
        Time.TimeScale = 1f;
        int n = PlayerPrefs.GetInt("level_number");
        // Only models 0 and 1 are placed. With carno 2, or a number that is no level, no level
        // object is activated and the model stays where it was, though Start has already shown it.
        if ((carno != 0 && carno != 1) || !ClassicLevels.IsLevel(n))
        {
            return;
        }
        var row = ClassicLevels.Placement(n);
        var levelObject = Entry(levels, n);
        levelObject?.SetActive(true);
        acivelevels = levelObject;
        var model = Entry(carmodel, carno);
        if (model is not null)
        {
            var position = row.Position;
            // Model 1 starts UpValue higher: a row with Y 4 puts it at 6.5, model 0 at 4.
            if (carno == 1)
            {
                position.Y += UpValue;
            }
            model.Transform.Position = position;
            model.Transform.EulerAngles = row.Rotation;
        }
        if (row.Rain)
        {
            rain?.SetActive(true);
            rain1?.SetActive(true);
        }
    }

    // A table shorter than the scene expects leaves that entry alone rather than stopping the start.
    private static GameObject? Entry(GameObject?[] list, int index) =>
        index >= 0 && index < list.Length ? list[index] : null;
}
