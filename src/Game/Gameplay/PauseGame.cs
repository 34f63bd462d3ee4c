using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The gameplay scene's menu: activates the chosen vehicle, applies the stored control scheme, and serves the
/// pause, retry, home, next-level, control-scheme and web-page buttons of the HUD and the outcome panels.
/// </summary>
public sealed class PauseGame : Behaviour
{
    public GameObject? PausePannel;
    public GameObject? LoadingAd;
    public GameObject? tillt, ster, Both;
    public static bool IsNextLevelButtonClick;
    public GameObject[] Car = [];

    static PauseGame() => RunState.OnReset(() => IsNextLevelButtonClick = false);

    /// <summary>The vehicle the scene built, or -1 when it built them all; the others are empty placeholders.</summary>
    public int BuiltCar { get; set; } = -1;

    /// <summary>The vehicle of <paramref name="count"/> that drives: "Car" when there is such a vehicle, else 0.</summary>
    public static int ChosenCar(int count)
    {
        int stored = PlayerPrefs.GetInt("Car");
        return stored >= 0 && stored < count ? stored : 0;
    }

    public override void Start()
    {
        if (BuiltCar >= 0 && ChosenCar(Car.Length) != BuiltCar)
        {
            // Chosen since the scene was built: load it again with that vehicle rather than drive a placeholder.
            Log.Info("the chosen vehicle changed since the scene was built; loading it again");
            SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
            return;
        }
        foreach (var car in Car)
        {
            car.SetActive(false);
        }
        int chosen = PlayerPrefs.GetInt("Car");
        if (chosen < 0 || chosen >= Car.Length)
        {
            // A vehicle index the garage never writes: drive the first vehicle rather than none.
            Log.Error($"stored Car {chosen} is not one of the {Car.Length} vehicles; driving vehicle 0");
            chosen = 0;
        }
        if (Car.Length > 0)
        {
            Car[chosen].SetActive(true);
        }
        Time.TimeScale = 1f;
        switch (PlayerPrefs.GetInt("Control"))
        {
            case 0:
                MobileControls.Current = ControlScheme.Tilt;
                break;
            case 1:
                MobileControls.Current = ControlScheme.TouchButtons;
                break;
            case 2:
                MobileControls.Current = ControlScheme.SteeringWheel;
                break;
            case var other:
                // As the settings panel shows it: option 0.
                Log.Error($"stored Control {other.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not one of the 3 control schemes; using tilt");
                MobileControls.Current = ControlScheme.Tilt;
                break;
        }
    }

    /// <summary>The pause control (Esc, the pad's Start unless rebound) pauses and resumes, except once the run has ended and its panel is up.</summary>
    public override void Update()
    {
        if (!InputBindings.Current.WasPressed(DrivingAction.Pause, Input.State))
        {
            return;
        }
        if (PausePannel is { ActiveSelf: true })
        {
            ResumeGame();
        }
        else if (!GameplayUs.StopCo)
        {
            PauesGame();
        }
    }

    // A run frozen because the window lost the focus; the focus coming back lets it go on as it was.
    private bool _stoppedByBlur;

    /// <summary>
    /// The window losing the focus freezes a running level (time and sound) without the pause panel or its ad;
    /// getting the focus back lets it go on, unless the player or the run changed the state in between.
    /// </summary>
    public override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            if (!_stoppedByBlur && !GameplayUs.StopCo && Time.TimeScale >= 1f && PausePannel is not { ActiveSelf: true })
            {
                _stoppedByBlur = true;
                Time.TimeScale = GameplayUs.StoppedTimeScale;
                AudioListener.Volume = 0f;
            }
            return;
        }
        if (_stoppedByBlur)
        {
            _stoppedByBlur = false;
            if (Time.TimeScale == GameplayUs.StoppedTimeScale && !GameplayUs.StopCo && PausePannel is not { ActiveSelf: true })
            {
                AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
                Time.TimeScale = 1f;
            }
        }
    }

    public void Tilt() => MobileControls.Current = ControlScheme.Tilt;

    public void BothWay() => MobileControls.Current = ControlScheme.TouchButtons;

    public void Steer() => MobileControls.Current = ControlScheme.SteeringWheel;

    public void PauesGame()
    {
        Time.TimeScale = GameplayUs.StoppedTimeScale;
        PausePannel?.SetActive(true);
        GameplayAds.HideTopAdaptiveBanner();
        GameplayAds.ShowBottomRightLargeBanner();
        GameplayAds.LevelPause();
        AudioListener.Volume = 0f;
    }

    public void ResumeGame()
    {
        PausePannel?.SetActive(false);
        GameplayAds.ShowTopAdaptiveBanner();
        GameplayAds.HideBottomRightLargeBanner();
        AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
        Time.TimeScale = 1f;
    }

    public void RetryGame()
    {
        GameplayAds.ShowTopAdaptiveBanner();
        GameplayAds.HideBottomRightLargeBanner();
        SceneManager.LoadScene(SceneIndex.Gameplay);
    }

    public void Home()
    {
        GameplayAds.ShowTopAdaptiveBanner();
        GameplayAds.HideBottomRightLargeBanner();
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }

    public void Next()
    {
        GameplayAds.ShowTopAdaptiveBanner();
        GameplayAds.HideBottomRightLargeBanner();
        IsNextLevelButtonClick = true;
        PlayerPrefs.AddSaturated("Level", 1);
        SceneManager.LoadScene(SceneIndex.Gameplay);
    }

    public void OpenUrl(string url) => Application.OpenUrl(url);
}
