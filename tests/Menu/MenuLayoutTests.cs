using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Menu;

public sealed class MenuLayoutTests
{
    // Where the stand-in network's banners sit on a 1280×720 window: the top adaptive banner across the top,
    // the large banner in the bottom-right corner. The garage is the one panel shown without the large banner.
    private static readonly UiRect TopBanner = new(0, 0, 1280, 110);
    private static readonly UiRect LargeBanner = new(878, 384, 402, 336);

    /// <summary>
    /// Every button of the menu, shown on its own panel (with its sub-panel, bar or offer), lies inside the
    /// 1280×720 canvas, clear of the banners, and is the widget a tap at its centre reaches: no other widget of
    /// its panel covers it.
    /// </summary>
    [Fact]
    public void Every_button_is_on_screen_and_uncovered_on_its_own_panel()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        var canvas = menu.Host.Engine.World.FindAny("MenuCanvas")!;
        var exclusiveGroups = new List<GameObject[]>
        {
            canvas.Transform.Children.Select(t => t.GameObject).ToArray(),
            m.ProfileSub_Pannel,
            m.SettingSub_Pannel,
            m.Spec_Bar,
            new[] { m.Buy2!, m.Buy3! },
        };
        var buttons = canvas.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.True(buttons.Count > 100, $"only {buttons.Count} buttons");
        var problems = new List<string>();

        foreach (var button in buttons)
        {
            ShowAlone(button.GameObject, exclusiveGroups);
            button.Enabled = true;
            button.Interactable = true;
            var router = UiRouter.Current;
            router.Layout(new System.Numerics.Vector2(1280, 720));
            var r = button.Rect;
            string path = button.Transform.Path;
            if (r.X < 0 || r.Y < 0 || r.Right > 1280 || r.Bottom > 720 || r.Width < 40 || r.Height < 40)
            {
                problems.Add($"{path} at {r}");
            }
            else if (Overlaps(r, TopBanner) || (!path.Contains("/GaragePanel/", StringComparison.Ordinal) && Overlaps(r, LargeBanner)))
            {
                problems.Add($"{path} at {r} lies under a banner");
            }
            else if (router.HitTest(button.ScreenRect.Center) != button)
            {
                problems.Add($"{path} covered by {router.HitTest(button.ScreenRect.Center)?.Transform.Path}");
            }
        }
        Assert.Empty(problems);
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Shows the chain of objects down to <paramref name="target"/>, with every other member of its exclusive groups hidden.</summary>
    private static void ShowAlone(GameObject target, List<GameObject[]> exclusiveGroups)
    {
        foreach (var group in exclusiveGroups)
        {
            foreach (var go in group)
            {
                go.SetActive(false);
            }
        }
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }
    }
}
