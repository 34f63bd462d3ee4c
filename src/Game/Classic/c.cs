using System.Collections;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>The classic level's target counter: shows the current target, counts those reached, completes the level.</summary>
public sealed class c : Behaviour
{
    static c() => RunState.OnReset(() => isnextclick = false);

    public GameObject? timerscrip;
    public GameObject? loading;
    public GameObject? cubelevelfail;
    public GameObject? congtext;
    public GameObject?[] cube = [];
    public GameObject? Levelcomplete;
    public Label? countText;
    private int count;
    private int maxcount;
    public endpoint? en;
    private int active;
    public bool p = true;
    public static bool isnextclick;
    public GameObject? VehCamr;

    /// <summary>Told of each target reached (targets reached so far, targets of the level), in the physics step that reached it.</summary>
    public event Action<int, int>? TargetReached;

    internal int Count => count;

    internal int MaxCount => maxcount;

    internal int Active => active;

    public override void Start()
    {
        int n = PlayerPrefs.GetInt("level_number");
        if (!ClassicLevels.IsLevel(n))
        {
            // No such level: its counts would be 0/0 and the level would complete without being played.
            n = ClassicLevels.Playable(n);
            PlayerPrefs.SetInt("level_number", n);
        }
        PlayerPrefs.SetInt("CubeNum", ClassicLevels.FirstTarget(n));
        maxcount = ClassicLevels.TargetCount(n);
        en = GetComponent<endpoint>();
        active = PlayerPrefs.GetInt("CubeNum");
        SetTarget(active, true);
        count = 0;
        SetCountText();
    }

    public override void OnTriggerEnter(Collider other)
    {
        // A target already taken (switched off earlier in this step) is not counted twice.
        if (!other.CompareTag("d") || !other.GameObject.ActiveInHierarchy)
        {
            return;
        }
        active = PlayerPrefs.GetInt("CubeNum");
        GameObject.Destroy(other.GameObject);
        SetTarget(active, false);
        active += 1;
        SetTarget(active, true);
        PlayerPrefs.SetInt("CubeNum", active);
        count += 1;
        TargetReached?.Invoke(count, maxcount);
        SetCountText();
    }

    public void SetCountText()
    {
        if (countText is not null)
        {
            countText.Text = count + "/" + maxcount;
        }
        if (count != maxcount)
        {
            return;
        }
        timerscrip?.SetActive(false);
        cubelevelfail?.SetActive(false);
        look.TargetAchieve = true;
        if (p)
        {
            PlayerPrefs.AddSaturated("level_number", 1);
            if (PlayerPrefs.GetInt("MissionCheck") == PlayerPrefs.GetInt("Level"))
            {
                PlayerPrefs.SetInt("MissionCheck", Counter.Add(PlayerPrefs.GetInt("Level"), 1));
            }
            p = false;
            StartRoutine(nameof(load));
            congtext?.SetActive(true);
            if (VehCamr?.GetComponent<VehicleCamera>() is { } chase)
            {
                chase.Enabled = false;
            }
        }
    }

    private IEnumerator load()
    {
        yield return new WaitForSeconds(2f);
        Levelcomplete?.SetActive(true);
        loading?.SetActive(true);
        ClassicAds.ShowBottomLeftLargeBanner();
        yield return new WaitForSeconds(1f);
        ClassicAds.LevelComplete();
        yield return new WaitForSeconds(1f);
        loading?.SetActive(false);
        Time.TimeScale = 1e-5f;
    }

    public void next()
    {
        isnextclick = true;
        ClassicAds.HideBottomLeftLargeBanner();
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }

    // The chain is checked when the scene is built; an index past its end is reported there, not here.
    private void SetTarget(int index, bool on)
    {
        if (index >= 0 && index < cube.Length)
        {
            cube[index]?.SetActive(on);
        }
        else
        {
            Log.Error($"classic: target {index} is not in the chain of {cube.Length}");
        }
    }
}
