using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>A headless run of the real gameplay scene, started from stored preferences, with small named steps.</summary>
internal sealed class GameplayRun : IDisposable
{
    public HeadlessHost Host { get; }

    private GameplayRun(HeadlessHost host) => Host = host;

    /// <summary>Stores the given preferences (as the menu would) and loads scene 2.</summary>
    public static GameplayRun Start(int mode = 0, int env = 0, int level = 0, int weather = 1, float sound = 1f, int car = 0, int control = 2, Action? before = null, string? dataDir = null)
    {
        var host = new HeadlessHost(GameScenes.Create(), dataDir);
        PlayerPrefs.SetInt("mode", mode);
        PlayerPrefs.SetInt("env", env);
        PlayerPrefs.SetInt("Level", level);
        PlayerPrefs.SetInt("weather", weather);
        PlayerPrefs.SetFloat("Sound", sound);
        PlayerPrefs.SetInt("Car", car);
        PlayerPrefs.SetInt("Control", control);
        before?.Invoke();
        host.Start(SceneIndex.Gameplay);
        return new GameplayRun(host);
    }

    public GameplayUs Run => GameplayUs.ins ?? throw new InvalidOperationException("no level run");

    public GameObject Vehicle => Run.GameObject;

    public static GameObject? Find(string name) => Engine.Current.World.Find(name);

    public static GameObject Any(string name) => Engine.Current.World.FindAny(name) ?? throw new InvalidOperationException($"no object {name}");

    public static bool Active(string name) => Engine.Current.World.FindAny(name)?.ActiveInHierarchy ?? false;

    public string Timer => Run.TimerText!.Text;

    public string Checks => Run.CheckText!.Text;

    public static int Coins => PlayerPrefs.GetInt("TotalCoins");

    /// <summary>
    /// The vehicle drives into the trigger volume of <paramref name="target"/>: it is put there at rest and the
    /// physics runs until the volume reports it inside (a few frames at most).
    /// </summary>
    public void Enter(GameObject target)
    {
        var vehicle = Vehicle.GetComponent<Vehicle>()!;
        vehicle.Teleport(target.Transform.Position, Vehicle.Transform.Rotation);
        var trigger = target.GetComponent<Collider>();
        var body = Vehicle.GetComponent<Collider>();
        for (int f = 0; f < 5; f++)
        {
            Host.Frame();
            if (trigger is null || body is null || trigger.IsDestroyed || PhysicsWorld.Current.IsInside(trigger, body))
            {
                break;
            }
        }
    }

    public void Enter(string name) => Enter(Find(name) ?? throw new InvalidOperationException($"no active {name}"));

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Click(string path)
    {
        var result = UiRouter.Current.Click(path);
        Assert.True(result.Outcome == ClickOutcome.Clicked, result.Message);
        Host.Frame();
    }

    public static float Scale => Time.TimeScale;

    public void Dispose() => Host.Dispose();
}
