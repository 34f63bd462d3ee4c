using System.Collections;
using System.Globalization;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The level run, on the drivable vehicle: sets up the chosen environment and level, counts checkpoints and
/// coins, watches for water and the finish, runs the countdown and the completion and failure sequences.
/// </summary>
public sealed class GameplayUs : Behaviour
{
    public int number;
    public GameObject? OffroadEnv, StuntEnv_Forest, StuntEnv_Desret;
    public GameObject? PlayPanel;
    public GameObject? LevelCompletePanel, LevelFailPanel;
    public GameObject? NextBtn;
    public GameObject? RainParticles, SnowParticles;
    public GameObject? WinPartical;
    public GameObject? SliderPanel;
    public GameObject? AdsPannel;
    public GameObject? Cp_Image;
    public Label? TimerText;
    public Label? CheckText;
    public GameObject[] Offroad_Level = [], Stunt_ForestLevels = [], Stunt_DesertLevels = [];
    private int LevelTime;
    public int[] SetLevelTime = [], StuntForest_Time = [], StuntDesert_Time = [];
    private int LevelCheck;
    public Transform[] Offroad_PlayerStartingPoint = [], StuntForest_PlayerStartingPoint = [], StuntDesert_PlayerStartingPoint = [];
    public GameObject[] CheckPoint = [];
    private int i;
    private int TotalCheckPoints;
    private Transform? CPs;
    private int counter;
    private int count;
    private Transform? target;
    public GameObject? Arrow;
    public float time;
    public static bool StopCo;
    private bool ArrowOn = true;
    private bool Ads = true;
    public AudioClip? CpSound;
    public AudioSource? Source;
    public static GameplayUs? ins;
    public Material? Night, Day;
    public Color NightColor, DayColor;
    /// <summary>The terrain's surface layer.</summary>
    public Material? Mian;
    public Texture2D? Grass, Sand;
    public Material? DesertSky, MoutainSky;

    public const float StoppedTimeScale = 1e-4f;

    /// <summary>Why the run failed, for the fail panel: "water", "time" or "fell"; null while it has not.</summary>
    public string? FailReason { get; private set; }

    /// <summary>Told of each checkpoint passed, of the finish reached and of the water entered, as they happen (in the physics step).</summary>
    public event Action<GameObject, string>? Passed;

    // The countdown's wait, made once: a wait holds only its length, so every second can reuse it.
    private static readonly WaitForSeconds OneSecond = new(1f);

    static GameplayUs() => RunState.OnReset(() =>
    {
        StopCo = false;
        ins = null;
    });

    public override void Awake() => ins = this;

    /// <summary>Level setup: the chosen environment and level, the start point, sky and fog, the countdown.</summary>
    public override void Start()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
        StopCo = false;
        int mode = StoredChoice("mode", 2, "off-road");
        if (!StillChosen())
        {
            return;
        }
        if (mode == 0)
        {
            RenderSettings.Fog = true;
            RenderSettings.Skybox = MoutainSky;
            OffroadEnv?.SetActive(true);
            StuntEnv_Desret?.SetActive(false);
            StuntEnv_Forest?.SetActive(false);
            Arrow?.SetActive(true);
            ArrowOn = true;
            LevelCheck = StoredLevel(Offroad_Level, Offroad_PlayerStartingPoint, SetLevelTime);
            if (LevelCheck >= 0)
            {
                for (int k = 0; k <= LevelCheck; k++)
                {
                    Offroad_Level[k].SetActive(false);
                }
            }
            PlaceOn(Offroad_PlayerStartingPoint[LevelCheck]);
            Offroad_Level[LevelCheck].SetActive(true);
            LevelTime = SetLevelTime[LevelCheck];
            target = GameObject.Find("CP")?.Transform;
            bool checkpoints = target is not null && GameObject.Find("Checkpoint") is not null;
            if (checkpoints)
            {
                GetAllCheckpoints();
                CheckText?.Text = CheckLine();
            }
            else
            {
                // A level without its arrow target or checkpoint list still runs to its finish.
                Log.Error($"Offroad_Level {LevelCheck} has no \"CP\" or \"Checkpoint\" object; playing it without the arrow and the checkpoint count");
                target = null;
                ArrowOn = false;
                Arrow?.SetActive(false);
            }
            StartRoutine("TimerCo");
            Ads = true;
            if (PlayerPrefs.GetInt("weather") == 0)
            {
                RainParticles?.SetActive(true);
            }
            Cp_Image?.SetActive(checkpoints);
        }
        else if (mode == 1)
        {
            Arrow?.SetActive(false);
            Cp_Image?.SetActive(false);
            int env = StoredChoice("env", 2, "the forest");
            GameObject[] levels;
            Transform[] starts;
            int[] times;
            if (env == 0)
            {
                RenderSettings.Skybox = MoutainSky;
                RenderSettings.Fog = true;
                OffroadEnv?.SetActive(false);
                StuntEnv_Desret?.SetActive(false);
                StuntEnv_Forest?.SetActive(true);
                (levels, starts, times) = (Stunt_ForestLevels, StuntForest_PlayerStartingPoint, StuntForest_Time);
            }
            else if (env == 1)
            {
                OffroadEnv?.SetActive(false);
                StuntEnv_Desret?.SetActive(true);
                StuntEnv_Forest?.SetActive(false);
                RenderSettings.Fog = false;
                RenderSettings.Skybox = DesertSky;
                (levels, starts, times) = (Stunt_DesertLevels, StuntDesert_PlayerStartingPoint, StuntDesert_Time);
            }
            else
            {
                GameplayAds.ShowTopAdaptiveBanner();
                return;
            }
            LevelCheck = StoredLevel(levels, starts, times);
            foreach (var level in levels)
            {
                level.SetActive(false);
            }
            PlaceOn(starts[LevelCheck]);
            levels[LevelCheck].SetActive(true);
            LevelTime = times[LevelCheck];
            StartRoutine("TimerCo");
            Ads = true;
            if (PlayerPrefs.GetInt("weather") == 0)
            {
                RainParticles?.SetActive(true);
            }
        }
        GameplayAds.ShowTopAdaptiveBanner();
    }

    /// <summary>
    /// "Level" as stored, when the list has such a level. Anything else plays level 0 and stores it, so the
    /// menu and the reward agree with what was played.
    /// </summary>
    private static int StoredLevel(GameObject[] levels, Transform[] starts, int[] times)
    {
        int stored = PlayerPrefs.GetInt("Level");
        int last = Math.Min(levels.Length, Math.Min(starts.Length, times.Length)) - 1;
        if (stored >= 0 && stored <= last)
        {
            return stored;
        }
        Log.Error($"stored Level {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to {last.ToString(CultureInfo.InvariantCulture)}; playing level 0");
        PlayerPrefs.SetInt("Level", 0);
        return 0;
    }

    /// <summary>The list (0 off-road, 1 forest, 2 desert) and level the scene built, or -1 for a scene that holds them all.</summary>
    public int BuiltList { get; set; } = -1;

    /// <inheritdoc cref="BuiltList"/>
    public int BuiltLevel { get; set; } = -1;

    /// <summary>
    /// The scene holds only the level chosen when it was built. Should the choice have changed since, the scene
    /// is loaded again for the new one rather than played on an empty placeholder.
    /// </summary>
    private bool StillChosen()
    {
        if (BuiltList < 0)
        {
            return true;
        }
        int list = ChosenList();
        var levels = list == 0 ? Offroad_Level : list == 1 ? Stunt_ForestLevels : Stunt_DesertLevels;
        if (list == BuiltList && ChosenLevel(levels.Length) == BuiltLevel)
        {
            return true;
        }
        Log.Info("the chosen level changed since the scene was built; loading it again");
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
        return false;
    }

    /// <summary>The level of a list of <paramref name="count"/> the level setup plays: "Level" when the list has it, else 0.</summary>
    public static int ChosenLevel(int count)
    {
        int stored = PlayerPrefs.GetInt("Level");
        return stored >= 0 && stored < count ? stored : 0;
    }

    /// <summary>
    /// The level list the stored choices play (0 off-road, 1 forest, 2 desert), read as the level setup reads
    /// them, options outside their range included, but without storing or logging anything: the scene builds
    /// only this list's environment and only its chosen level.
    /// </summary>
    public static int ChosenList()
    {
        int mode = PlayerPrefs.GetInt("mode");
        if (mode != 1)
        {
            return 0;
        }
        return PlayerPrefs.GetInt("env") == 1 ? 2 : 1;
    }

    /// <summary>A stored choice of <paramref name="count"/> options; anything else plays option 0 and stores it, as the level does.</summary>
    private static int StoredChoice(string key, int count, string fallback)
    {
        int stored = PlayerPrefs.GetInt(key);
        if (stored >= 0 && stored < count)
        {
            return stored;
        }
        Log.Error($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to {(count - 1).ToString(CultureInfo.InvariantCulture)}; playing {fallback}");
        PlayerPrefs.SetInt(key, 0);
        return 0;
    }

    private void PlaceOn(Transform start)
    {
        Transform.Position = start.Position;
        Transform.Rotation = start.Rotation;
    }

    // "passed / all" for every count a run can show, made with the checkpoint list rather than at each checkpoint.
    private string[] _checkLines = [];

    private string CheckLine()
    {
        if (_checkLines.Length != count + 1)
        {
            _checkLines = new string[count + 1];
            for (int n = 0; n <= count; n++)
            {
                _checkLines[n] = n.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
            }
        }
        return counter >= 0 && counter <= count ? _checkLines[counter]
            : counter.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The checkpoints of the off-road level: the children of the active "Checkpoint", in child order.</summary>
    public void GetAllCheckpoints()
    {
        CPs = GameObject.Find("Checkpoint")?.Transform;
        if (CPs is null)
        {
            return;
        }
        TotalCheckPoints = count = CPs.ChildCount;
        Log.Info("chechpointCount " + TotalCheckPoints.ToString(CultureInfo.InvariantCulture));
        CheckPoint = new GameObject[TotalCheckPoints];
        for (int k = 0; k < TotalCheckPoints; k++)
        {
            CheckPoint[k] = CPs.GetChild(k).GameObject;
        }
    }

    public override void Update()
    {
        if (StopCo)
        {
            StopRoutine("TimerCo");
        }
        if (ArrowOn && Arrow is not null && target is not null && !target.GameObject.IsDestroyed)
        {
            Arrow.Transform.LookAt(target);
        }
    }

    // Checkpoints and coins are taken at once and switch the celebration off by a delayed call, which runs when
    // their routine's wait would have ended; only the outcomes (water, finish) run as routines. A pickup then
    // makes nothing new in the middle of a run.
    public override void OnTriggerEnter(Collider other)
    {
        var entered = other.GameObject;
        if (entered.CompareTag("checkpoint"))
        {
            PassCheckpoint(entered);
        }
        else if (entered.CompareTag("coin"))
        {
            WinPartical?.SetActive(true);
            Source?.PlayOneShot(CpSound);
            GameObject.Destroy(entered);
            PlayerPrefs.AddSaturated("TotalCoins", 30);
            Invoke(nameof(CelebrationOver), 1.5f);
        }
        else if (entered.CompareTag("Water") || entered.CompareTag("finish"))
        {
            StartRoutine(Pickup(other));
        }
    }

    private void PassCheckpoint(GameObject entered)
    {
        if (i >= CheckPoint.Length)
        {
            return;
        }
        Passed?.Invoke(entered, "checkpoint");
        WinPartical?.SetActive(true);
        Source?.PlayOneShot(CpSound);
        GameObject.Destroy(entered);
        counter += 1;
        CheckText?.Text = CheckLine();
        GameObject.Destroy(CheckPoint[i]);
        i += 1;
        if (i < TotalCheckPoints)
        {
            target = CheckPoint[i].Transform;
            CheckPoint[i].SetActive(true);
        }
        else
        {
            Log.Info("AllCollected");
        }
        Invoke(nameof(CelebrationOver), 2f);
    }

    private void CelebrationOver() => WinPartical?.SetActive(false);

    private IEnumerator Pickup(Collider other)
    {
        var entered = other.GameObject;
        if (entered.CompareTag("Water"))
        {
            if (Ads)
            {
                Ads = false;
                FailReason = "water";
                Passed?.Invoke(entered, "Water");
                StartRoutine("Failed");
            }
        }
        else if (entered.CompareTag("finish"))
        {
            if (!Ads)
            {
                yield break;
            }
            Ads = false;
            Passed?.Invoke(entered, "finish");
            WinPartical?.SetActive(true);
            Arrow?.SetActive(false);
            ArrowOn = false;
            CheckText?.Text = CheckLine();
            StartRoutine("Complete");
            GameObject.Destroy(entered);
            yield return new WaitForSeconds(2f);
            WinPartical?.SetActive(false);
        }
    }

    /// <summary>Takes seconds off the countdown (a respawn's cost); the label shows it at once.</summary>
    public void SpendTime(int seconds)
    {
        LevelTime = Math.Max(0, LevelTime - Math.Max(0, seconds));
        TimerText?.Text = WholeNumberTexts.Of(LevelTime);
    }

    /// <summary>Seconds left on the countdown.</summary>
    public int SecondsLeft => LevelTime;

    /// <summary>
    /// The countdown: the label shows the seconds left from the first frame, one less after each second, and
    /// reads 0 when the time is up and the level fails.
    /// </summary>
    private IEnumerator TimerCo()
    {
        TimerText?.Text = WholeNumberTexts.Of(Math.Max(0, LevelTime));
        while (LevelTime > 0)
        {
            yield return OneSecond;
            LevelTime -= 1;
            TimerText?.Text = WholeNumberTexts.Of(LevelTime);
        }
        OnGameOver();
    }

    private IEnumerator Complete()
    {
        AudioListener.Volume = 0f;
        Freeze();
        Arrow?.SetActive(false);
        StopCo = true;
        StopRoutine("TimerCo");
        yield return new WaitForSeconds(1f);

        int level = PlayerPrefs.GetInt("Level");
        if (level == 14)
        {
            NextBtn?.SetActive(false);
        }
        string? key = ProgressKey(PlayerPrefs.GetInt("mode"), PlayerPrefs.GetInt("env"));
        if (key is not null && PlayerPrefs.GetInt(key) == level)
        {
            PlayerPrefs.SetInt(key, level + 1);
        }
        PlayerPrefs.AddSaturated("TotalCoins", level * 100 + 100);
        LevelCompletePanel?.SetActive(true);
        yield return OutcomeAds();
        Time.TimeScale = StoppedTimeScale;
    }

    private IEnumerator Failed()
    {
        AudioListener.Volume = 0f;
        StopCo = true;
        yield return new WaitForSeconds(0.5f);

        Freeze();
        yield return new WaitForSeconds(2f);

        LevelFailPanel?.SetActive(true);
        yield return OutcomeAds();
        AudioListener.Volume = 0f;
        Time.TimeScale = StoppedTimeScale;
    }

    /// <summary>Both outcomes end alike: the "Loading ad" cover for a second, the banners swapped and the interstitial, a second more.</summary>
    private IEnumerator OutcomeAds()
    {
        AdsPannel?.SetActive(true);
        yield return new WaitForSeconds(1f);

        GameplayAds.HideTopAdaptiveBanner();
        GameplayAds.ShowBottomRightLargeBanner();
        GameplayAds.ShowInterstitial();
        yield return new WaitForSeconds(1f);

        AdsPannel?.SetActive(false);
    }

    /// <summary>The progress key of a list: off-road, forest or desert; none for any other combination.</summary>
    public static string? ProgressKey(int mode, int env) => (mode, env) switch
    {
        (0, _) => "MissionCheck",
        (1, 0) => "MissionCheck_Forest",
        (1, 1) => "MissionCheck_Desert",
        _ => null,
    };

    private void Freeze()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    public void OnLevelComplete()
    {
        StopRoutine("TimerCo");
        StartRoutine("Complete");
    }

    public void OnGameOver()
    {
        FailReason ??= "time";
        Ads = false;
        StartRoutine("Failed");
    }

    /// <summary>The vehicle left the world (off an edge, below the ground): the run fails, once.</summary>
    public void FellOff()
    {
        if (!Ads)
        {
            return;
        }
        Ads = false;
        FailReason = "fell";
        StartRoutine("Failed");
    }

    public void OnGameComplete()
    {
        StopRoutine("TimerCo");
        StartRoutine("Complete");
    }
}
