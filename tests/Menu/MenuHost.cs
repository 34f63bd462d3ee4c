using System.Reflection;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Menu;

/// <summary>The real menu scene on a headless host, with the stored preferences a test wants before it starts.</summary>
internal sealed class MenuHost : IDisposable
{
    private MenuHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Quorvel_MianMenu Menu => Quorvel_MianMenu.ins ?? throw new InvalidOperationException("no menu running");

    /// <summary>Starts the menu scene after <paramref name="prefs"/> has written the stored values it wants.</summary>
    public static MenuHost Start(Action? prefs = null, Action<Scene>? build = null)
    {
        HeadlessHost host;
        if (build is null)
        {
            host = new HeadlessHost(GameScenes.Create());
        }
        else
        {
            var scenes = new SceneRegistry();
            scenes.Register(SceneIndex.MainMenu, "test-menu", build);
            scenes.Register(SceneIndex.Gameplay, "Gameplay", PlaceholderScene.Named("Gameplay"));
            host = new HeadlessHost(scenes);
        }
        prefs?.Invoke();
        host.Start(SceneIndex.MainMenu);
        host.Frame();
        return new MenuHost(host);
    }

    /// <summary>Clicks played so far by the menu's sound source.</summary>
    public int Clicks => Menu.Sound_Source!.OneShotCount;

    public GameObject Panel(string field) =>
        (GameObject)(typeof(Quorvel_MianMenu).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(Menu)
                     ?? throw new InvalidOperationException($"{field} is not set"));

    public bool Active(string field) => Panel(field).ActiveSelf;

    /// <summary>The object at a path below the menu canvas, e.g. "MainPanel/PlayButton".</summary>
    public GameObject At(string path) =>
        Host.Engine.World.FindAny("MenuCanvas")!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"nothing at {path}");

    /// <summary>
    /// Presses a widget under the menu canvas (e.g. "MainPanel/PlayButton") through the pointer routing a
    /// player's tap uses: a hidden, disabled, non-interactable or covered button does nothing.
    /// </summary>
    public bool Click(string path) => UiRouter.Current.Click("MenuCanvas/" + path).Clicked;

    public static bool Interactable(GameObject go) => go.GetComponent<Button>()!.Interactable;

    public void Advance(double seconds) => Host.Advance(seconds);

    /// <summary>Leaves for the gameplay scene and comes back, as the pause menu's home button does.</summary>
    public void ReloadMenu()
    {
        SceneManager.LoadScene(SceneIndex.Gameplay);
        Host.Frame();
        SceneManager.LoadScene(SceneIndex.MainMenu);
        Host.Frame();
    }

    public static int Pref(string key) => PlayerPrefs.GetInt(key);

    public void Dispose() => Host.Dispose();
}
