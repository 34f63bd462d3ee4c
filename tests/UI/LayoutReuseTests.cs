using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Gameplay;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// The router reuses the boxes of subtrees that did not change since its last layout. After every frame of real
/// play, a layout that reuses must give the very widgets, order and boxes a layout worked out afresh gives: a change
/// the router was not told of shows here as a stale box or a widget missing or left over.
/// </summary>
public class LayoutReuseTests
{
    private static void LaysOutAsAFreshLayout(HeadlessHost host, string when)
    {
        var router = UiRouter.Current;
        var screen = host.Engine.Input.ScreenSize;
        router.Layout(screen);
        var reused = Snapshot(router);
        router.ReusesLayout = false;
        router.Layout(screen);
        router.ReusesLayout = true;
        var fresh = Snapshot(router);
        if (!reused.SequenceEqual(fresh))
        {
            int at = 0;
            while (at < Math.Min(reused.Count, fresh.Count) && reused[at] == fresh[at])
            {
                at++;
            }
            Assert.Fail($"{when}: {reused.Count} widgets reused against {fresh.Count} fresh; first difference at {at}: " +
                $"{(at < reused.Count ? reused[at].ToString() : "none")} instead of {(at < fresh.Count ? fresh[at].ToString() : "none")}");
        }
    }

    private static List<(string Path, UiRect Rect, UiRect Screen, float Scale)> Snapshot(UiRouter router) =>
        router.DrawOrder.Select(e => (e.Transform.Path, e.Rect, e.ScreenRect, e.FrameScale)).ToList();

    [Fact]
    public void A_level_driven_to_its_finish_with_a_pause_lays_out_as_afresh_every_frame()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0, weather: 0);
        RouteAutopilot.OnRunningLevel(0, 0);
        var host = run.Host;
        var complete = run.Run.LevelCompletePanel!;
        for (int frame = 0; frame < 60 * 60 && !complete.ActiveSelf; frame++)
        {
            if (frame == 300 || frame == 330)
            {
                // Pause, then resume: the pause panel comes and goes over the HUD.
                host.Engine.Input.SetKey(Key.Escape, true);
                host.Frame();
                host.Engine.Input.SetKey(Key.Escape, false);
            }
            host.Frame();
            LaysOutAsAFreshLayout(host, $"frame {frame}");
        }
        Assert.True(complete.ActiveSelf, "the autopilot did not finish the level");
        for (int frame = 0; frame < 240; frame++)
        {
            host.Frame();
            LaysOutAsAFreshLayout(host, $"result panel frame {frame}");
        }
    }

    [Theory]
    [InlineData("Main_Pannel")]
    [InlineData("Setting_Pannel")]
    [InlineData("LevelSelection_Pannel")]
    [InlineData("Garage_Pannel")]
    public void Menu_panels_walked_by_keys_lay_out_as_afresh_every_frame(string field)
    {
        using var menu = Menu.MenuHost.Start();
        var host = menu.Host;
        foreach (var name in new[] { "Profile_Pannel", "Main_Pannel", "Loading_Pannel" })
        {
            menu.Panel(name).SetActive(false);
        }
        menu.Panel(field).SetActive(true);
        host.Frame();
        LaysOutAsAFreshLayout(host, "shown");
        // Tabs move the focus frame, Enter presses what it lands on (panels open, the garage turns), Esc goes back.
        Key[] keys = [Key.Tab, Key.Tab, Key.Right, Key.Tab, Key.Enter, Key.Tab, Key.Down, Key.Enter, Key.Escape, Key.Tab, Key.Enter, Key.Escape];
        for (int i = 0; i < keys.Length; i++)
        {
            host.Engine.Input.SetKey(keys[i], true);
            host.Frame();
            LaysOutAsAFreshLayout(host, $"{keys[i]} down ({i})");
            host.Engine.Input.SetKey(keys[i], false);
            for (int f = 0; f < 20; f++)
            {
                host.Frame();
                LaysOutAsAFreshLayout(host, $"after {keys[i]} ({i}), frame {f}");
            }
        }
    }
}
