/*
 * Start picks the level's time limit and prepares the label texts, then Update starts the LoseTime
 * routine, which takes one from timeLeft each second. Update also refreshes the label and, once
 * the time is used up, stops the countdown and starts Load, which shows the fail panel. The static
 * timerstart passes the start request from Start to Update. The remaining methods are button
 * handlers for pausing, leaving and choosing the controls.
 */
using System.Collections;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>The classic countdown: shows minutes and seconds, fails the level at zero; holds the pause and control buttons.</summary>
public sealed class timer : Behaviour
{
    /// <summary>
    /// Static fields outlive a scene, so the reset callback puts both back to their initial values.
    /// </summary>
    static timer() => RunState.OnReset(() => { timerstart = false; decrease = true; });

    public GameObject? cubefailwater;
    public GameObject? alllevels;
    public AudioSource? clik;
    public GameObject? textshow;
    public GameObject? loading;
    public static bool timerstart;
    public static bool decrease = true;
    public int timeLeft = 90;
    public Label? countdownText;
    public GameObject? failpanel;
    public GameObject? pausepanel;
    public GameObject? ster, tillt, Both;
    public bool paused;
    private bool ads;

    /// <summary>
    /// No real countdown value equals this, so the first Update with a label writes it.
    /// </summary>
    private int _shown = int.MinValue;
    /// <summary>
    /// Remembered so that a label swapped in while the seconds stand still gets its text at once.
    /// </summary>
    private Label? _shownOn;
    // Every "m:s" the countdown will show, made at the start, so the running level makes no strings.
    private string[] _texts = [];

    /// <summary>True once the time-out has been processed.</summary>
    internal bool TimedOut => ads;

    public override void Start()
    {
        timerstart = true;
        AudioListener.Volume = 1f;
        paused = false;
        int n = PlayerPrefs.GetInt("level_number");
        if (ClassicLevels.IsLevel(n))
        {
            timeLeft = ClassicLevels.TimeLimit(n);
        }
        // One entry per second including zero: 90 seconds give 91 texts. The clamp caps the table
        // at 3601 entries and leaves one for a negative time.
        _texts = new string[Math.Clamp(timeLeft, 0, 3600) + 1];
        for (int t = 0; t < _texts.Length; t++)
        {
            _texts[t] = Countdown(t);
        }
    }

    /// <summary>
    /// Seconds are not padded: 90 gives "1:30" and 65 gives "1:5".
    /// </summary>
    private static string Countdown(int t) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t / 60}:{t % 60}");

    public override void Update()
    {
        // LoseTime clears the flag when it runs, so later frames do not start a second countdown
        // that would make the time fall twice as fast.
        if (timerstart)
        {
            StartRoutine(nameof(LoseTime));
        }
        // The label is rewritten only when the seconds change, so the frame makes no new string.
        if (countdownText is not null && (timeLeft != _shown || !ReferenceEquals(countdownText, _shownOn)))
        {
            // The unsigned comparison covers both ends: -1 becomes a huge number, fails the test
            // and is formatted on demand, as is a time beyond the table.
            countdownText.Text = (uint)timeLeft < (uint)_texts.Length ? _texts[timeLeft] : Countdown(timeLeft);
            _shown = timeLeft;
            _shownOn = countdownText;
        }
        // The condition stays true on later frames, so ads is what limits the time-out to one.
        // With decrease false the count runs on below zero.
        if (timeLeft <= 0 && decrease && !ads)
        {
            ads = true;
            alllevels?.SetActive(false);
            // LoseTime loops without an exit of its own; stopping it by name holds timeLeft where
            // it is.
            StopRoutine(nameof(LoseTime));
            StartRoutine(nameof(Load));
            textshow?.SetActive(true);
            cubefailwater?.SetActive(false);
        }
    }

    private IEnumerator LoseTime()
    {
        timerstart = false;
        while (true)
        {
            yield return new WaitForSeconds(1f);
            timeLeft -= 1;
        }
    }

    private IEnumerator Load()
    {
        AudioListener.Volume = 0f;
        yield return new WaitForSeconds(2f);
        failpanel?.SetActive(true);
        loading?.SetActive(true);
        ClassicAds.ShowBottomLeftLargeBanner();
        yield return new WaitForSeconds(1f);
        ClassicAds.LevelFail();
        yield return new WaitForSeconds(1f);
        loading?.SetActive(false);
    }

    public void puse()
    {
        AudioListener.Volume = 0f;
        pausepanel?.SetActive(true);
        ClassicAds.ShowBottomLeftLargeBanner();
        ClassicAds.LevelPause();
        // Nearly stopped rather than zero: one scaled second now takes 10,000 real ones, until
        // resume or home sets the scale to 1.
        Time.TimeScale = 1e-4f;
    }

    public void resume()
    {
        AudioListener.Volume = 1f;
        pausepanel?.SetActive(false);
        clik?.Play();
        ClassicAds.HideBottomLeftLargeBanner();
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// TimeScale is not restored here after a pause; endpoint.Start sets it to 1.
    /// </summary>
    public void retry()
    {
        AudioListener.Volume = 1f;
        ClassicAds.HideBottomLeftLargeBanner();
        SceneManager.LoadScene(SceneIndex.Gameplay);
        clik?.Play();
    }

    public void home()
    {
        clik?.Play();
        loading?.SetActive(true);
        Time.TimeScale = 1f;
        ClassicAds.HideBottomLeftLargeBanner();
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }

    /// <summary>
    /// The three control handlers form a cycle: each hides its own object and shows the next, from
    /// ster to tillt to Both and back to ster.
    /// </summary>
    public void Steer()
    {
        ster?.SetActive(false);
        tillt?.SetActive(true);
        MobileControls.Current = ControlScheme.SteeringWheel;
    }

    public void Tilt()
    {
        Both?.SetActive(true);
        tillt?.SetActive(false);
        MobileControls.Current = ControlScheme.Tilt;
    }

    public void BothWay()
    {
        MobileControls.Current = ControlScheme.TouchButtons;
        Both?.SetActive(false);
        ster?.SetActive(true);
    }

    public void OpenUrl(string url) => Platform.App.Application.OpenUrl(url);
}
