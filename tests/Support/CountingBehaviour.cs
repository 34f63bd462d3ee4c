/*
 * Records which lifecycle hooks the engine calls and in what order, and offers two endless
 * routines for timing tests. Giving several instances the same Journal list, with different
 * labels, shows how their calls interleave.
 */
using System.Collections;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Support;

/// <summary>A test-only behaviour that writes each hook call into a shared journal.</summary>
public sealed class CountingBehaviour : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "b";

    public int Updates { get; private set; }

    public int Steps { get; private set; }

    public override void Awake() => Journal.Add(Label + ".Awake");

    public override void OnEnable() => Journal.Add(Label + ".OnEnable");

    public override void OnDisable() => Journal.Add(Label + ".OnDisable");

    public override void Start() => Journal.Add(Label + ".Start");

    /// <summary>
    /// Only counted, so the journal's contents do not depend on how many frames ran.
    /// </summary>
    public override void Update() => Updates++;

    public override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    public override void OnApplicationPause(bool paused) => Journal.Add(Label + (paused ? ".Paused" : ".Resumed"));

    public IEnumerator Ticker(float seconds)
    {
        while (true)
        {
            // Counts before waiting, so Steps is 1 as soon as the routine first runs and n + 1
            // after n completed waits. RealTicker adds to the same counter.
            Steps++;
            yield return new WaitForSeconds(seconds);
        }
    }

    public IEnumerator RealTicker(float seconds)
    {
        while (true)
        {
            Steps++;
            yield return new WaitForSecondsRealtime(seconds);
        }
    }

    public void Ping() => Journal.Add(Label + ".Ping");
}
