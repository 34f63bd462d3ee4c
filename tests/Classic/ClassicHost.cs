using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Scenes;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Classic;

/// <summary>A headless run of the classic flow, with the ad calls it made and short ways to its objects.</summary>
internal sealed class ClassicHost : IDisposable
{
    public readonly List<(string Call, double At)> AdCalls = new();

    private ClassicHost(HeadlessHost host)
    {
        Host = host;
        ClassicAds.Observer = call => AdCalls.Add((call, Platform.Timing.Time.RealSinceStart));
    }

    public HeadlessHost Host { get; }

    /// <summary>Starts in the classic level scene with the stored choices the menu would have left.</summary>
    public static ClassicHost Level(int level, int model = 0, Action? prefs = null) =>
        Start(2, () =>
        {
            PlayerPrefs.SetInt("level_number", level);
            PlayerPrefs.SetInt("ModleNum", model);
            prefs?.Invoke();
        });

    public static ClassicHost Start(int scene, Action? prefs = null)
    {
        var host = new HeadlessHost(GameScenes.Create(classic: true));
        var run = new ClassicHost(host);
        prefs?.Invoke();
        host.Start(scene);
        return run;
    }

    public GameObject Find(string name) => Host.Engine.World.FindAny(name) ?? throw new InvalidOperationException($"no object {name}");

    public T Get<T>() where T : Behaviour => Host.Engine.World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public c Counter => Get<c>();

    public timer Clock => Get<timer>();

    public GameObject Vehicle(int model) => Find(model == 0 ? "Pickup" : "MonsterTruck");

    public string CountText => Find("CountText").GetComponent<Label>()!.Text;

    public string CountdownText => Find("CountdownText").GetComponent<Label>()!.Text;

    public GameObject Target(int index) => Find($"Target {index}");

    /// <summary>The vehicle drives into the current target's trigger volume.</summary>
    public void Reach(int index)
    {
        var target = Target(index);
        var collider = target.GetComponent<TestTrigger>() ?? target.AddComponent<TestTrigger>();
        foreach (var relay in Vehicle(Counter.en!.ModelInUse).Components.OfType<Behaviour>())
        {
            relay.OnTriggerEnter(collider);
        }
        Host.Frame();
    }

    /// <summary>The vehicle drops into one of the hazard volumes.</summary>
    public void Fall(string volume = "FallVolume")
    {
        var hazard = Find(volume);
        var collider = hazard.GetComponent<TestTrigger>() ?? hazard.AddComponent<TestTrigger>();
        foreach (var b in Vehicle(Counter.en!.ModelInUse).Components.OfType<Behaviour>())
        {
            b.OnTriggerEnter(collider);
        }
        Host.Frame();
    }

    /// <summary>Presses a button through the pointer routing, as a player's tap would.</summary>
    public ClickResult Click(string path) => UiRouter.Current.Click(path);

    public int Calls(string call) => AdCalls.Count(a => a.Call == call);

    public void Dispose()
    {
        ClassicAds.Observer = null;
        ClassicLevelScene.ChainSource = ClassicCourse.ReadShipped;
        Host.Dispose();
    }
}

/// <summary>A trigger volume with no shape, standing in for the one the physics world would report.</summary>
internal sealed class TestTrigger : Collider
{
    public TestTrigger() => IsTrigger = true;
}
