using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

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

    /// <summary>The truck of the model in use (the holder's drivable child).</summary>
    public Vehicle Truck => Vehicle(Counter.en!.ModelInUse).GetComponentInChildren<Vehicle>(includeInactive: true)!;

    /// <summary>Puts the truck onto an object, at rest, and runs the physics until its trigger has fired.</summary>
    public void DriveInto(GameObject place, Func<bool> until)
    {
        Truck.Teleport(place.Transform.Position, Truck.Transform.Rotation);
        Assert.True(Host.RunUntil(until, 1), $"nothing happened at {place.Name}");
    }

    /// <summary>The truck drives into target <paramref name="index"/>'s trigger volume.</summary>
    public void Reach(int index)
    {
        var target = Target(index);
        DriveInto(target, () => target.IsDestroyed);
    }

    /// <summary>The truck goes over the landscape's edge and drops until the fall volume catches it.</summary>
    public void FallOffTheEdge()
    {
        Truck.Teleport(new System.Numerics.Vector3(250, 6, -4), Truck.Transform.Rotation);
        Assert.True(Host.RunUntil(() => Find("FallText").ActiveSelf, 5), $"the truck fell to {Truck.Transform.Position} and nothing caught it");
    }

    /// <summary>The truck drops into the lake's water.</summary>
    public void DriveIntoTheLake()
    {
        Truck.Teleport(Find("WaterVolume").Transform.Position, Truck.Transform.Rotation);
        Host.Frames(3);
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
