using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The gameplay scene's screen: the HUD (timer, checkpoint badge, pause button), the pause panel and the two
/// outcome panels, the short "Loading ad" cover, and the error panel for level data that cannot be played.
/// </summary>
internal static class GameplayHud
{
    /// <summary>Web page of the pause panel's "More games" button.</summary>
    public const string MoreGamesUrl = "https://example.com/offroad-stunts/more-games";

    /// <summary>Top of the HUD's timer, badge and pause button: below the top adaptive banner that plays above them.</summary>
    private const float HudTop = 124;

    public sealed class Parts
    {
        public required Label TimerText { get; init; }
        public required Label CheckText { get; init; }
        public required GameObject Cp_Image { get; init; }
        public required GameObject PausePannel { get; init; }
        public required GameObject LevelCompletePanel { get; init; }
        public required GameObject LevelFailPanel { get; init; }
        public required GameObject NextBtn { get; init; }
        public required GameObject AdsPannel { get; init; }
        public required GameObject PlayPanel { get; init; }
    }

    private static readonly Color Dark = new(0.05f, 0.07f, 0.1f, 0.78f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Card = new(0.1f, 0.13f, 0.18f, 0.95f);
    private static readonly Color Orange = new(0.95f, 0.55f, 0.1f);
    private static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    private static readonly Color Blue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color Grey = new(0.35f, 0.38f, 0.44f);
    private static readonly Color Red = new(0.8f, 0.22f, 0.18f);

    /// <summary>Builds the HUD and panels; the buttons call <paramref name="pause"/>, found when pressed so the order of building does not matter.</summary>
    public static Parts Build(Func<PauseGame?> pause)
    {
        var canvas = Ui.Canvas("GameplayCanvas");
        var root = canvas.Transform;

        // HUD: what a run shows while it goes.
        var play = Ui.FullNode(root, "PlayPanel");
        var timerBox = Ui.Panel(play.Transform, "TimerPanel", new UiRect(0, 0, 190, 70), Dark);
        timerBox.RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, HudTop), new Vector2(190, 70));
        Ui.Label(timerBox.Transform, "TimerCaption", "TIME", new UiRect(0, 4, 190, 18), 16, new Color(0.75f, 0.8f, 0.9f));
        var timer = Ui.Label(timerBox.Transform, "TimerText", "", new UiRect(0, 20, 190, 48), 40, Color.White);

        var badge = Ui.Panel(play.Transform, "Cp_Image", new UiRect(20, HudTop, 210, 70), Dark);
        Ui.Panel(badge.Transform, "Flag", new UiRect(12, 14, 10, 42), Orange);
        Ui.Panel(badge.Transform, "FlagCloth", new UiRect(22, 14, 28, 20), new Color(1f, 0.85f, 0.2f));
        Ui.Label(badge.Transform, "CheckCaption", "CHECKPOINTS", new UiRect(60, 4, 140, 18), 14, new Color(0.75f, 0.8f, 0.9f), TextAlignment.MiddleLeft);
        var check = Ui.Label(badge.Transform, "CheckText", "0 / 0", new UiRect(60, 20, 140, 48), 36, Color.White, TextAlignment.MiddleLeft);
        badge.GameObject.SetActive(false);

        var pauseButton = Ui.Button(play.Transform, "PauseButton", "II", new UiRect(0, 0, 64, 64), () => pause()?.PauesGame(), Dark, 30);
        pauseButton.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-16, HudTop), new Vector2(64, 64));
        // While driving the arrows steer: the keys reach the pause button through the pause control, not the focus.
        pauseButton.Navigable = false;

        // Pause panel: resume, retry, home, the three control schemes and the web page.
        var pausePanel = Ui.FullPanel(root, "PausePannel", Dim);
        pausePanel.BlocksPointer = true;
        var pauseCard = CardBox(pausePanel.Transform, "PauseCard", 560, 470, "PAUSED");
        // Esc and the pad's B resume from the panel (the menus then keep that press from the pause control).
        Ui.Button(pauseCard, "ResumeButton", "RESUME", new UiRect(130, 80, 300, 60), () => pause()?.ResumeGame(), Green).IsBack = true;
        Ui.Button(pauseCard, "RetryButton", "RETRY", new UiRect(130, 152, 300, 60), () => pause()?.RetryGame(), Orange);
        Ui.Button(pauseCard, "HomeButton", "HOME", new UiRect(130, 224, 300, 60), () => pause()?.Home(), Grey);
        Ui.Label(pauseCard, "ControlsCaption", "CONTROLS", new UiRect(0, 296, 560, 24), 18, new Color(0.75f, 0.8f, 0.9f));
        Ui.Button(pauseCard, "TiltButton", "TILT", new UiRect(40, 326, 150, 50), () => pause()?.Tilt(), Blue, 22);
        Ui.Button(pauseCard, "ButtonsButton", "BUTTONS", new UiRect(205, 326, 150, 50), () => pause()?.BothWay(), Blue, 22);
        Ui.Button(pauseCard, "WheelButton", "WHEEL", new UiRect(370, 326, 150, 50), () => pause()?.Steer(), Blue, 22);
        Ui.Button(pauseCard, "MoreGamesButton", "MORE GAMES", new UiRect(180, 398, 200, 46), () => pause()?.OpenUrl(MoreGamesUrl), Grey, 20);
        pausePanel.GameObject.SetActive(false);

        // Completion: next, retry, home.
        var complete = Ui.FullPanel(root, "LevelCompletePanel", Dim);
        complete.BlocksPointer = true;
        var completeCard = CardBox(complete.Transform, "CompleteCard", 560, 292, "LEVEL COMPLETE", Green);
        Ui.Label(completeCard, "CompleteNote", "Well driven! Coins added to your garage.", new UiRect(0, 70, 560, 40), 22, Color.White);
        var next = Ui.Button(completeCard, "NextBtn", "NEXT LEVEL", new UiRect(130, 126, 300, 60), () => pause()?.Next(), Green);
        Ui.Button(completeCard, "RetryButton", "RETRY", new UiRect(60, 210, 210, 56), () => pause()?.RetryGame(), Orange);
        Ui.Button(completeCard, "HomeButton", "HOME", new UiRect(290, 210, 210, 56), () => pause()?.Home(), Grey);
        complete.GameObject.SetActive(false);

        // Failure: retry, home.
        var fail = Ui.FullPanel(root, "LevelFailPanel", Dim);
        fail.BlocksPointer = true;
        var failCard = CardBox(fail.Transform, "FailCard", 560, 240, "LEVEL FAILED", Red);
        Ui.Label(failCard, "FailNote", "Out of time or into the water. Try again!", new UiRect(0, 70, 560, 40), 22, Color.White);
        Ui.Button(failCard, "RetryButton", "RETRY", new UiRect(60, 150, 210, 60), () => pause()?.RetryGame(), Orange);
        Ui.Button(failCard, "HomeButton", "HOME", new UiRect(290, 150, 210, 60), () => pause()?.Home(), Grey);
        fail.GameObject.SetActive(false);

        // The cover around the interstitial that follows an outcome.
        var ads = Ui.Canvas("AdsCanvas", sortOrder: 10);
        var adsPanel = Ui.Overlay(ads.Transform, "AdsPannel", new Color(0f, 0f, 0f, 0.82f));
        Ui.Label(adsPanel.Transform, "LoadingAdText", "Loading ad...", new UiRect(0, 0, 1280, 720), 34, Color.White).RectTransform.Stretch();
        adsPanel.GameObject.SetActive(false);

        return new Parts
        {
            TimerText = timer,
            CheckText = check,
            Cp_Image = badge.GameObject,
            PausePannel = pausePanel.GameObject,
            LevelCompletePanel = complete.GameObject,
            LevelFailPanel = fail.GameObject,
            NextBtn = next.GameObject,
            AdsPannel = adsPanel.GameObject,
            PlayPanel = play,
        };
    }

    /// <summary>A plain panel that says why the levels cannot be played, with a button back to the menu.</summary>
    public static void BuildError(IReadOnlyList<string> errors)
    {
        var canvas = Ui.Canvas("GameplayErrorCanvas");
        var panel = Ui.FullPanel(canvas.Transform, "LevelDataErrorPanel", new Color(0.08f, 0.09f, 0.12f));
        Ui.Label(panel.Transform, "Title", "The levels cannot be loaded", new UiRect(80, 60, 1120, 60), 40, Color.White, TextAlignment.MiddleLeft);
        int shown = Math.Min(errors.Count, 10);
        string text = string.Join("\n", errors.Take(shown)) + (errors.Count > shown ? $"\n... and {errors.Count - shown} more (see the log)" : "");
        Ui.Label(panel.Transform, "Errors", text, new UiRect(80, 140, 1120, 420), 22, new Color(1f, 0.75f, 0.6f), TextAlignment.UpperLeft);
        var home = Ui.Button(panel.Transform, "HomeButton", "HOME", new UiRect(0, 0, 260, 64), null, Orange);
        home.OnClick.AddListener(() => Platform.Scenes.SceneManager.LoadScene(Boot.SceneIndex.MainMenu));
        home.RectTransform.Anchor(Ui.Anchors.Bottom, new Vector2(0, -60), new Vector2(260, 64));
    }

    private static Transform CardBox(Transform parent, string name, float w, float h, string title, Color? titleColor = null)
    {
        var card = Ui.Panel(parent, name, new UiRect(0, 0, w, h), Card);
        card.RectTransform.Anchor(Ui.Anchors.Center, Vector2.Zero, new Vector2(w, h));
        Ui.Label(card.Transform, "Title", title, new UiRect(0, 12, w, 52), 40, titleColor ?? Color.White);
        return card.Transform;
    }
}
