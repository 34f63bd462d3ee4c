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

    /// <summary>Gap between the HUD's widgets and the edges of the area the banners leave free.</summary>
    private const float HudTop = 14;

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
        public required GameObject WinPartical { get; init; }
        public required HudMinimap Minimap { get; init; }
    }

    private static readonly Color Dark = new(0.05f, 0.07f, 0.1f, 0.78f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Card = new(0.1f, 0.13f, 0.18f, 0.95f);
    private static readonly Color Orange = new(0.95f, 0.55f, 0.1f);
    private static readonly Color Green = new(0.2f, 0.68f, 0.3f);
    private static readonly Color Blue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color Grey = new(0.35f, 0.38f, 0.44f);
    private static readonly Color Red = new(0.8f, 0.22f, 0.18f);
    private static readonly Color Caption = new(0.75f, 0.8f, 0.9f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f);

    /// <summary>Builds the HUD and panels; the buttons call <paramref name="pause"/>, found when pressed so the order of building does not matter.</summary>
    public static Parts Build(Func<PauseGame?> pause)
    {
        var canvas = Ui.Canvas("GameplayCanvas");
        var root = canvas.Transform;

        // HUD: what a run shows while it goes, inside the area the top banner leaves free. The timer sits at
        // the top left, clear of the guide arrow that floats above the truck in the middle of the screen.
        var play = Ui.FullNode(root, "PlayPanel");
        Free(play);
        var timerBox = Box(play.Transform, "TimerPanel", new UiRect(20, HudTop, 170, 70));
        Ui.Label(timerBox.Transform, "TimerCaption", "TIME", new UiRect(0, 4, 170, 18), TypeScale.Caption, Caption);
        var timer = Ui.Label(timerBox.Transform, "TimerText", "", new UiRect(0, 20, 170, 48), TypeScale.Title, Color.White);

        var speedBox = Box(play.Transform, "SpeedPanel", new UiRect(20, HudTop + 80, 170, 56));
        var speed = Ui.Label(speedBox.Transform, "SpeedText", "0", new UiRect(12, 4, 96, 48), TypeScale.Heading, Color.White, TextAlignment.MiddleRight);
        Ui.Label(speedBox.Transform, "SpeedUnit", "km/h", new UiRect(114, 4, 52, 48), TypeScale.Caption, Caption, TextAlignment.MiddleLeft);
        speedBox.GameObject.AddComponent<HudSpeedometer>(h => h.SpeedText = speed);

        var badge = Box(play.Transform, "Cp_Image", new UiRect(200, HudTop, 200, 70));
        Ui.Panel(badge.Transform, "Flag", new UiRect(12, 14, 10, 42), Orange);
        Ui.Panel(badge.Transform, "FlagCloth", new UiRect(22, 14, 28, 20), Gold);
        Ui.Label(badge.Transform, "CheckCaption", "CHECKPOINTS", new UiRect(60, 4, 134, 18), TypeScale.Caption, Caption, TextAlignment.MiddleLeft);
        var check = Ui.Label(badge.Transform, "CheckText", "0 / 0", new UiRect(60, 20, 134, 48), TypeScale.Heading, Color.White, TextAlignment.MiddleLeft);
        badge.GameObject.SetActive(false);

        var pauseButton = Ui.Button(play.Transform, "PauseButton", "II", new UiRect(0, 0, 64, 64), () => pause()?.PauesGame(), Dark, TypeScale.Heading);
        pauseButton.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-16, HudTop), new Vector2(64, 64));
        // While driving the arrows steer: the keys reach the pause button through the pause control, not the focus.
        pauseButton.Navigable = false;
        Round(pauseButton.GameObject, 14);

        const float mapSize = 190;
        var map = Box(play.Transform, "Minimap", new UiRect(0, 0, mapSize, mapSize));
        map.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-16, HudTop + 76), new Vector2(mapSize, mapSize));
        var minimap = map.GameObject.AddComponent<HudMinimap>(m => m.Size = mapSize);

        // Celebration flakes over the HUD, under the panels.
        var win = Ui.FullNode(root, "WinPartical");
        // Its flakes are made with the HUD, not at the first checkpoint or coin of the run.
        win.AddComponent<ScreenConfetti>().Build();
        win.SetActive(false);

        // Pause panel: resume, retry, home, the three control schemes and the web page.
        var pausePanel = Ui.FullPanel(root, "PausePannel", Dim);
        pausePanel.BlocksPointer = true;
        Free(pausePanel.GameObject);
        // Tall enough for the ghost switch the records add at its foot (y 462).
        var pauseCard = CardBox(pausePanel.Transform, "PauseCard", 560, 540, "PAUSED");
        // Esc and the pad's B resume from the panel (the menus then keep that press from the pause control).
        Styled(Ui.Button(pauseCard, "ResumeButton", "RESUME", new UiRect(130, 80, 300, 60), () => pause()?.ResumeGame(), Green)).IsBack = true;
        Styled(Ui.Button(pauseCard, "RetryButton", "RETRY", new UiRect(130, 152, 300, 60), () => pause()?.RetryGame(), Orange));
        Styled(Ui.Button(pauseCard, "HomeButton", "HOME", new UiRect(130, 224, 300, 60), () => pause()?.Home(), Grey));
        Ui.Label(pauseCard, "ControlsCaption", "CONTROLS", new UiRect(0, 296, 560, 24), TypeScale.Caption, Caption);
        Styled(Ui.Button(pauseCard, "TiltButton", "TILT", new UiRect(40, 326, 150, 50), () => pause()?.Tilt(), Blue, TypeScale.Small));
        Styled(Ui.Button(pauseCard, "ButtonsButton", "BUTTONS", new UiRect(205, 326, 150, 50), () => pause()?.BothWay(), Blue, TypeScale.Small));
        Styled(Ui.Button(pauseCard, "WheelButton", "WHEEL", new UiRect(370, 326, 150, 50), () => pause()?.Steer(), Blue, TypeScale.Small));
        Styled(Ui.Button(pauseCard, "MoreGamesButton", "MORE GAMES", new UiRect(180, 398, 200, 46), () => pause()?.OpenUrl(MoreGamesUrl), Grey, TypeScale.Small));
        pausePanel.GameObject.SetActive(false);

        // Completion: what the run gave, then next, retry, home.
        var complete = Ui.FullPanel(root, "LevelCompletePanel", Dim);
        complete.BlocksPointer = true;
        Free(complete.GameObject);
        // Tall enough for the run's records card the records add at its foot (y 368).
        var completeCard = CardBox(complete.Transform, "CompleteCard", 560, 540, "LEVEL COMPLETE", Green);
        Ui.Label(completeCard, "CompleteNote", "Well driven! Coins added to your garage.", new UiRect(0, 64, 560, 32), TypeScale.Small, Caption);
        var timeText = Ui.Label(completeCard, "TimeText", "", new UiRect(30, 104, 240, 52), TypeScale.Heading, Color.White);
        var coinsText = Ui.Label(completeCard, "CoinsText", "", new UiRect(290, 104, 240, 52), TypeScale.Heading, Gold);
        var totalText = Ui.Label(completeCard, "TotalText", "", new UiRect(0, 158, 560, 30), TypeScale.Small, Caption);
        var next = Styled(Ui.Button(completeCard, "NextBtn", "NEXT LEVEL", new UiRect(130, 206, 300, 64), () => pause()?.Next(), Green));
        Styled(Ui.Button(completeCard, "RetryButton", "RETRY", new UiRect(60, 294, 210, 56), () => pause()?.RetryGame(), Orange));
        Styled(Ui.Button(completeCard, "HomeButton", "HOME", new UiRect(290, 294, 210, 56), () => pause()?.Home(), Grey));
        complete.GameObject.SetActive(false);

        // Failure: why, then retry, home.
        var fail = Ui.FullPanel(root, "LevelFailPanel", Dim);
        fail.BlocksPointer = true;
        Free(fail.GameObject);
        var failCard = CardBox(fail.Transform, "FailCard", 560, 250, "LEVEL FAILED", Red);
        var failNote = Ui.Label(failCard, "FailNote", RunReport.TimeNote, new UiRect(20, 70, 520, 60), TypeScale.Small, Color.White);
        failNote.WordWrap = true;
        Styled(Ui.Button(failCard, "RetryButton", "RETRY", new UiRect(60, 160, 210, 60), () => pause()?.RetryGame(), Orange));
        Styled(Ui.Button(failCard, "HomeButton", "HOME", new UiRect(290, 160, 210, 60), () => pause()?.Home(), Grey));
        fail.GameObject.SetActive(false);

        canvas.GameObject.AddComponent<RunReport>(r =>
        {
            r.CompletePanel = complete.GameObject;
            r.FailPanel = fail.GameObject;
            r.TimeText = timeText;
            r.CoinsText = coinsText;
            r.TotalText = totalText;
            r.FailNote = failNote;
        });

        // The cover around the interstitial that follows an outcome.
        var ads = Ui.Canvas("AdsCanvas", sortOrder: 10);
        var adsPanel = Ui.Overlay(ads.Transform, "AdsPannel", new Color(0f, 0f, 0f, 0.82f));
        Ui.Label(adsPanel.Transform, "LoadingAdText", "Loading ad...", new UiRect(0, 0, 1280, 720), TypeScale.Heading, Color.White).RectTransform.Stretch();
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
            WinPartical = win,
            Minimap = minimap,
        };
    }

    // Widgets under this object are laid out in the largest box the banners on screen leave free.
    private static void Free(GameObject panel) => panel.AddComponent<AdSafeArea>(a => a.Mode = AdSafeMode.Free);

    private static Image Box(Transform parent, string name, UiRect box)
    {
        var image = Ui.Panel(parent, name, box, Dark);
        image.CornerRadius = 12;
        image.ShadowSize = 6;
        return image;
    }

    private static T Styled<T>(T widget) where T : Component
    {
        Round(widget.GameObject, 12);
        return widget;
    }

    private static void Round(GameObject go, float radius)
    {
        if (go.GetComponent<Image>() is { } image)
        {
            image.CornerRadius = radius;
            image.ShadowSize = 4;
        }
    }

    /// <summary>A plain panel that says why the levels cannot be played, with a button back to the menu.</summary>
    public static void BuildError(IReadOnlyList<string> errors)
    {
        var canvas = Ui.Canvas("GameplayErrorCanvas");
        var panel = Ui.FullPanel(canvas.Transform, "LevelDataErrorPanel", new Color(0.08f, 0.09f, 0.12f));
        Ui.Label(panel.Transform, "Title", "The levels cannot be loaded", new UiRect(80, 60, 1120, 60), TypeScale.Title, Color.White, TextAlignment.MiddleLeft);
        int shown = Math.Min(errors.Count, 10);
        string text = string.Join("\n", errors.Take(shown)) + (errors.Count > shown ? $"\n... and {errors.Count - shown} more (see the log)" : "");
        Ui.Label(panel.Transform, "Errors", text, new UiRect(80, 140, 1120, 420), TypeScale.Small, new Color(1f, 0.75f, 0.6f), TextAlignment.UpperLeft);
        var home = Ui.Button(panel.Transform, "HomeButton", "HOME", new UiRect(0, 0, 260, 64), null, Orange);
        home.OnClick.AddListener(() => Platform.Scenes.SceneManager.LoadScene(Boot.SceneIndex.MainMenu));
        home.RectTransform.Anchor(Ui.Anchors.Bottom, new Vector2(0, -60), new Vector2(260, 64));
    }

    private static Transform CardBox(Transform parent, string name, float w, float h, string title, Color? titleColor = null)
    {
        var card = Ui.Panel(parent, name, new UiRect(0, 0, w, h), Card);
        card.RectTransform.Anchor(Ui.Anchors.Center, Vector2.Zero, new Vector2(w, h));
        card.CornerRadius = 18;
        card.ShadowSize = 16;
        card.IsCard = true;
        Ui.Label(card.Transform, "Title", title, new UiRect(0, 12, w, 52), TypeScale.Title, titleColor ?? Color.White).ShadowColor = new Color(0, 0, 0, 0.6f);
        return card.Transform;
    }
}
